/* Value tables: vectors, quaternions and colours cross into Lua as small tables with named fields
   and a shared metatable per kind (which scripts use for arithmetic). One native call builds or
   reads a whole value, so a property read costs one transition instead of one per field. */
#include "moonlua.h"

enum { KIND_COUNT = 5 };
static const char *const field_names[KIND_COUNT][4] = {
  { "x", "y", NULL, NULL },   /* Vector2 */
  { "x", "y", "z", NULL },    /* Vector3 */
  { "x", "y", "z", "w" },     /* Vector4 */
  { "x", "y", "z", "w" },     /* Quaternion */
  { "r", "g", "b", "a" },     /* Color */
};
static const int field_counts[KIND_COUNT] = { 2, 3, 4, 4, 4 };
static const char metatable_keys[KIND_COUNT] = { 0 };   /* addresses used as registry keys */

/* Pops a table and makes it the metatable of every value table of that kind. */
MOON_API void luaS_setvaluemeta(lua_State *L, int kind) {
  lua_rawsetp(L, LUA_REGISTRYINDEX, &metatable_keys[kind]);
}

MOON_API void luaS_pushvalue4(lua_State *L, int kind, float a, float b, float c, float d) {
  const float v[4] = { a, b, c, d };
  int n = field_counts[kind];
  lua_createtable(L, 0, n);
  for (int i = 0; i < n; i++) {
    lua_pushnumber(L, v[i]);
    lua_setfield(L, -2, field_names[kind][i]);
  }
  lua_rawgetp(L, LUA_REGISTRYINDEX, &metatable_keys[kind]);
  lua_setmetatable(L, -2);
}

/* Reads a value table (named fields, or positional ones as a fallback) into out[0..n-1].
   Returns 0 when the value is not a table or a field is not a number. */
MOON_API int luaS_tovalue4(lua_State *L, int idx, int kind, float *out) {
  if (lua_type(L, idx) != LUA_TTABLE) return 0;
  idx = lua_absindex(L, idx);
  int n = field_counts[kind];
  for (int i = 0; i < n; i++) {
    int isnum;
    lua_getfield(L, idx, field_names[kind][i]);
    if (lua_isnil(L, -1)) { lua_pop(L, 1); lua_rawgeti(L, idx, i + 1); }
    lua_Number x = lua_tonumberx(L, -1, &isnum);
    lua_pop(L, 1);
    if (!isnum) {
      /* A colour may leave alpha out; it then means opaque. */
      if (kind == 4 && i == 3) { out[i] = 1.0f; continue; }
      return 0;
    }
    out[i] = (float)x;
  }
  return 1;
}
