/* luaopen_sproto_core: schema handles and lookups. Handles are light userdata (raw pointers) so that
 * they can pass between Lua states through the save slots. */
#include <lauxlib.h>

#include "lsproto.h"

const uint8_t *sp_check_bytes(lua_State *L, int idx, size_t *len) {
  int t = lua_type(L, idx);
  if (t == LUA_TSTRING) return (const uint8_t *)lua_tolstring(L, idx, len);
  if (t != LUA_TUSERDATA && t != LUA_TLIGHTUSERDATA) luaL_argerror(L, idx, "Need a string or userdata");
  lua_Integer size = luaL_checkinteger(L, idx + 1);
  luaL_argcheck(L, size >= 0, idx + 1, "Need a non-negative size");
  /* A full userdata knows its size: never read past its block. */
  luaL_argcheck(L, t == LUA_TLIGHTUSERDATA || (size_t)size <= lua_rawlen(L, idx), idx + 1,
                "Size exceeds the userdata's block");
  *len = (size_t)size;
  return lua_touserdata(L, idx);
}

static struct sp_schema *check_schema(lua_State *L, const char *msg) {
  struct sp_schema *s = lua_touserdata(L, 1);
  luaL_argcheck(L, s != NULL, 1, msg);
  return s;
}

static int l_newproto(lua_State *L) {
  size_t len;
  const char *bin = luaL_checklstring(L, 1, &len);
  struct sp_schema *s = sp_schema_load((const uint8_t *)bin, len);
  if (s == NULL) return 0;
  lua_pushlightuserdata(L, s);
  return 1;
}

static int l_deleteproto(lua_State *L) {
  struct sp_schema *s = check_schema(L, "Need a sproto object");
  sp_slots_forget(s);
  sp_schema_free(s);
  return 0;
}

static int l_dumpproto(lua_State *L) {
  sp_schema_dump(check_schema(L, "Need a sproto_type object"));
  return 0;
}

static int l_querytype(lua_State *L) {
  struct sp_schema *s = check_schema(L, "Need a sproto object");
  size_t len;
  const char *name = luaL_checklstring(L, 2, &len);
  struct sp_type *t = sp_schema_type(s, name, len);
  if (t == NULL) return 0;
  lua_pushlightuserdata(L, t);
  return 1;
}

static void push_type(lua_State *L, struct sp_type *t) {
  if (t == NULL) lua_pushnil(L);
  else lua_pushlightuserdata(L, t);
}

static int l_protocol(lua_State *L) {
  struct sp_schema *s = check_schema(L, "Need a sproto_type object");
  struct sp_protocol *p;
  int t = lua_type(L, 2);
  if (t == LUA_TNUMBER) {
    p = sp_schema_protocol_by_tag(s, lua_tointeger(L, 2));
    if (p == NULL) return 0;
    lua_pushlstring(L, p->name, p->name_len);
  } else if (t == LUA_TSTRING) {
    size_t len;
    const char *name = lua_tolstring(L, 2, &len);
    p = sp_schema_protocol_by_name(s, name, len);
    if (p == NULL) return 0;
    lua_pushinteger(L, p->tag);
  } else {
    return luaL_argerror(L, 2, "Should be number or string");
  }
  push_type(L, p->request);
  if (p->response != NULL) lua_pushlightuserdata(L, p->response);
  else if (p->confirm) lua_pushlightuserdata(L, NULL);
  else lua_pushnil(L);
  return 3;
}

static void push_scalar_default(lua_State *L, const struct sp_field *f) {
  switch (f->kind) {
    case SP_INTEGER:
      if (f->decimal >= 0) lua_pushnumber(L, 0.0);
      else lua_pushinteger(L, 0);
      break;
    case SP_DOUBLE: lua_pushnumber(L, 0.0); break;
    case SP_BOOLEAN: lua_pushboolean(L, 0); break;
    case SP_STRING: lua_pushliteral(L, ""); break;
    case SP_STRUCT: lua_pushstring(L, f->type->name); break;
  }
}

static int l_default(lua_State *L) {
  const struct sp_type *st = lua_touserdata(L, 1);
  luaL_argcheck(L, st != NULL, 1, "Need a sproto_type object");
  lua_createtable(L, 0, st->n);
  for (int i = 0; i < st->n; i++) {
    const struct sp_field *f = &st->fields[i];
    lua_pushlstring(L, f->name, f->name_len);
    if (f->array) {
      lua_createtable(L, 0, 1);
      push_scalar_default(L, f);
      lua_setfield(L, -2, "__array");
    } else if (f->kind == SP_STRUCT) {
      lua_createtable(L, 0, 1);
      push_scalar_default(L, f);
      lua_setfield(L, -2, "__type");
    } else {
      push_scalar_default(L, f);
    }
    lua_rawset(L, -3);
  }
  return 1;
}

int luaopen_sproto_core(lua_State *L) {
  static const luaL_Reg functions[] = {
      {"newproto", l_newproto}, {"deleteproto", l_deleteproto}, {"dumpproto", l_dumpproto},
      {"querytype", l_querytype}, {"encode", sp_lua_encode},    {"decode", sp_lua_decode},
      {"pack", sp_lua_pack},     {"unpack", sp_lua_unpack},     {"protocol", l_protocol},
      {"saveproto", sp_lua_saveproto}, {"loadproto", sp_lua_loadproto}, {"default", l_default},
      {NULL, NULL}};
  luaL_newlib(L, functions);
  return 1;
}
