/* Member lookup of bound host types. Each type has a method table and a getter and a setter table;
   each of them inherits from the base type's table of the same kind (through the __index of its own
   metatable), so inherited members resolve through the base type without copying. */
#include "moonlua.h"

/* __index(self, key), upvalues: methods, getters, type name. */
static int member_index(lua_State *L) {
  lua_settop(L, 2);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(1)) != LUA_TNIL) return 1;
  lua_pop(L, 1);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(2)) != LUA_TNIL) {
    lua_pushvalue(L, 1);
    lua_call(L, 1, 1);
    return 1;
  }
  return 1;
}

/* __newindex(self, key, value), upvalues: setters, getters, type name. */
static int member_newindex(lua_State *L) {
  lua_settop(L, 3);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(1)) != LUA_TNIL) {
    lua_pushvalue(L, 1);
    lua_pushvalue(L, 3);
    lua_call(L, 2, 0);
    return 0;
  }
  const char *type = lua_tostring(L, lua_upvalueindex(3));
  const char *key = luaL_tolstring(L, 2, NULL);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(2)) != LUA_TNIL)
    return luaL_error(L, "Property '%s' of %s is read-only; it cannot be assigned.", key, type);
  return luaL_error(L, "%s has no writable property '%s'; check the name against the API reference.", type, key);
}

/* Pops methods, getters, setters and the type name (pushed in that order) and pushes the
   __index and __newindex functions over them. */
MOON_API void luaS_pushmemberaccess(lua_State *L) {
  int name = lua_gettop(L), setters = name - 1, getters = name - 2, methods = name - 3;
  lua_pushvalue(L, methods);
  lua_pushvalue(L, getters);
  lua_pushvalue(L, name);
  lua_pushcclosure(L, member_index, 3);
  lua_pushvalue(L, setters);
  lua_pushvalue(L, getters);
  lua_pushvalue(L, name);
  lua_pushcclosure(L, member_newindex, 3);
  lua_replace(L, methods + 1);
  lua_replace(L, methods);
  lua_settop(L, methods + 1);
}
