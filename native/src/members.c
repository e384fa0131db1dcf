/* Member lookup of bound host types. Each type has a method table and a getter and a setter table;
   each of them inherits from the base type's table of the same kind (through the __index of its own
   metatable), so inherited members resolve through the base type without copying.

   Walking those chains on every access is the slow path. What it finds is remembered in a lookup
   cache per accessor, so a repeated access is one raw table read: a method is cached as itself, a
   managed getter or setter as the light userdata of its wrapper, which the accessor calls directly
   instead of going through a Lua call, and a value property's accessor as its record (a full
   userdata, valueaccess.c), whose value table is built or read here. The caches are dropped whenever member tables change
   (luaS_memberschanged), so a base type registered late is still seen. */
#include "moonlua.h"

enum { UP_MEMBERS = 1, UP_OTHERS = 2, UP_NAME = 3, UP_CACHE = 4, UP_EPOCH = 5, UP_CACHE_MEMBERS = 6 };

MOON_API void luaS_memberschanged(lua_State *L) {
  moon_state(L)->member_epoch++;
}

/* The stack index of this accessor's cache, renewed when member tables changed since it was filled. */
static int member_cache(lua_State *L) {
  int epoch = moon_state(L)->member_epoch;
  if (lua_tointeger(L, lua_upvalueindex(UP_EPOCH)) != epoch) {
    lua_newtable(L);
    lua_replace(L, lua_upvalueindex(UP_CACHE));
    lua_pushinteger(L, epoch);
    lua_replace(L, lua_upvalueindex(UP_EPOCH));
  }
  return lua_upvalueindex(UP_CACHE);
}

/* Caches the value on top under the key at index 2 (leaves the stack as it was). */
static void remember(lua_State *L, int cache) {
  lua_pushvalue(L, 2);
  lua_pushvalue(L, -2);
  lua_rawset(L, cache);
}

/* Stack: self, key. The getter reads only argument 1 and leaves its value on top. */
static int call_getter(lua_State *L, moon_managed_fn getter) {
  if (moon_finish(L, getter(L)) == 0) lua_pushnil(L);
  return 1;
}

/* Stack: self, key, value; a setter takes (self, value). */
static int call_setter(lua_State *L, moon_managed_fn setter) {
  lua_replace(L, 2);
  moon_finish(L, setter(L));
  return 0;
}

/* Stack: self, key, value, the setter's record. The value moves to 2 (where a setter reads it, and
   where its errors say it is); the record stays above it while the setter runs. */
static int call_value_setter(lua_State *L, const MoonValueAccessor *a) {
  lua_copy(L, 3, 2);
  return moon_callvaluesetter(L, a);
}

/* __index(self, key), upvalues: methods, getters, type name, cache, epoch, whether methods may be cached.
   Lua passes exactly the two arguments, so the stack is not trimmed first. */
static int member_index(lua_State *L) {
  int cache = member_cache(L);
  lua_pushvalue(L, 2);
  switch (lua_rawget(L, cache)) {
    case LUA_TNIL: break;
    case LUA_TLIGHTUSERDATA: {
      moon_managed_fn getter = (moon_managed_fn)lua_touserdata(L, -1);
      lua_settop(L, 2);
      return call_getter(L, getter);
    }
    case LUA_TUSERDATA: {
      /* The record stays on the stack (above self and key) while the getter runs. */
      const MoonValueAccessor *a = moon_tovalueaccessor(L, -1);
      if (a != NULL) return moon_callvaluegetter(L, a);
      return 1;
    }
    default: return 1;
  }
  lua_settop(L, 2);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(UP_MEMBERS)) != LUA_TNIL) {
    /* A class table's members table is the base class table, which scripts may change: not cached. */
    if (lua_toboolean(L, lua_upvalueindex(UP_CACHE_MEMBERS)) && lua_type(L, -1) != LUA_TLIGHTUSERDATA)
      remember(L, cache);
    return 1;
  }
  lua_pop(L, 1);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(UP_OTHERS)) != LUA_TNIL) {
    const MoonValueAccessor *a = moon_tovalueaccessor(L, -1);
    if (a != NULL) {
      remember(L, cache);
      return moon_callvaluegetter(L, a);
    }
    /* A constant is kept as its value among the getters: read-only, and cached as itself. */
    if (lua_type(L, -1) != LUA_TFUNCTION) {
      remember(L, cache);
      return 1;
    }
    moon_managed_fn getter = moon_tomanaged(L, -1);
    if (getter == NULL) {
      lua_pushvalue(L, 1);
      lua_call(L, 1, 1);
      return 1;
    }
    lua_pushlightuserdata(L, (void *)getter);
    remember(L, cache);
    lua_settop(L, 2);
    return call_getter(L, getter);
  }
  return 1;
}

/* __newindex(self, key, value), upvalues: setters, getters, type name, cache, epoch. Lua passes
   exactly the three arguments. */
static int member_newindex(lua_State *L) {
  int cache = member_cache(L);
  lua_pushvalue(L, 2);
  switch (lua_rawget(L, cache)) {
    case LUA_TLIGHTUSERDATA: {
      moon_managed_fn setter = (moon_managed_fn)lua_touserdata(L, -1);
      lua_settop(L, 3);
      return call_setter(L, setter);
    }
    case LUA_TUSERDATA: {
      const MoonValueAccessor *a = moon_tovalueaccessor(L, -1);
      if (a != NULL) return call_value_setter(L, a);
      break;
    }
    default: break;
  }
  lua_settop(L, 3);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(UP_MEMBERS)) != LUA_TNIL) {
    const MoonValueAccessor *a = moon_tovalueaccessor(L, -1);
    if (a != NULL) {
      remember(L, cache);
      return call_value_setter(L, a);
    }
    moon_managed_fn setter = moon_tomanaged(L, -1);
    if (setter == NULL) {
      lua_pushvalue(L, 1);
      lua_pushvalue(L, 3);
      lua_call(L, 2, 0);
      return 0;
    }
    lua_pushlightuserdata(L, (void *)setter);
    remember(L, cache);
    lua_settop(L, 3);
    return call_setter(L, setter);
  }
  const char *type = lua_tostring(L, lua_upvalueindex(UP_NAME));
  const char *key = luaL_tolstring(L, 2, NULL);
  lua_pushvalue(L, 2);
  if (lua_gettable(L, lua_upvalueindex(UP_OTHERS)) != LUA_TNIL)
    return luaL_error(L, "Property '%s' of %s is read-only; it cannot be assigned.", key, type);
  return luaL_error(L, "%s has no writable property '%s'; check the name against the API reference.", type, key);
}

static void push_accessor(lua_State *L, lua_CFunction fn, int members, int others, int name, int cache_members) {
  lua_pushvalue(L, members);
  lua_pushvalue(L, others);
  lua_pushvalue(L, name);
  lua_newtable(L);
  lua_pushinteger(L, moon_state(L)->member_epoch);
  lua_pushboolean(L, cache_members);
  lua_pushcclosure(L, fn, 6);
}

/* Pops methods, getters, setters and the type name (pushed in that order) and pushes the
   __index and __newindex functions over them. cache_methods says whether the methods table holds
   only what registration puts there (a type's own method table), so lookups in it may be cached. */
MOON_API void luaS_pushmemberaccess(lua_State *L, int cache_methods) {
  int name = lua_gettop(L), setters = name - 1, getters = name - 2, methods = name - 3;
  push_accessor(L, member_index, methods, getters, name, cache_methods);
  push_accessor(L, member_newindex, setters, getters, name, 0);
  lua_replace(L, methods + 1);
  lua_replace(L, methods);
  lua_settop(L, methods + 1);
}
