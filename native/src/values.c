/* Value tables: vectors, quaternions and colours cross into Lua as small tables with named fields
   and a shared metatable per kind (which scripts use for arithmetic). One native call builds or
   reads a whole value, so a property read costs one transition instead of one per field.

   The field names and the metatables are kept in the registry under integer references (array
   reads), so building and reading a value never looks a name up or compares strings. */
#include "moonlua.h"

static const char *const key_names[VALUE_KEY_COUNT] = { "x", "y", "z", "w", "r", "g", "b", "a" };
static const int field_counts[VALUE_KIND_COUNT] = { 2, 3, 4, 4, 4 };

/* Vectors and quaternions use x, y, z, w; colours (kind 4) use r, g, b, a. */
static int key_of(int kind, int field) { return (kind == 4 ? 4 : 0) + field; }

void moon_initvalues(lua_State *L, MoonState *s) {
  for (int i = 0; i < VALUE_KEY_COUNT; i++) {
    lua_pushstring(L, key_names[i]);
    s->value_key_ref[i] = luaL_ref(L, LUA_REGISTRYINDEX);
  }
  for (int k = 0; k < VALUE_KIND_COUNT; k++) s->value_meta_ref[k] = LUA_NOREF;
}

/* Pops a table and makes it the metatable of every value table of that kind. */
MOON_API void luaS_setvaluemeta(lua_State *L, int kind) {
  MoonState *s = moon_state(L);
  luaL_unref(L, LUA_REGISTRYINDEX, s->value_meta_ref[kind]);
  s->value_meta_ref[kind] = luaL_ref(L, LUA_REGISTRYINDEX);
}

void moon_pushvalue(lua_State *L, int kind, const float *v) {
  const MoonState *s = moon_state(L);
  int n = field_counts[kind];
  lua_createtable(L, 0, n);
  for (int i = 0; i < n; i++) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, s->value_key_ref[key_of(kind, i)]);
    lua_pushnumber(L, v[i]);
    lua_rawset(L, -3);
  }
  lua_rawgeti(L, LUA_REGISTRYINDEX, s->value_meta_ref[kind]);
  lua_setmetatable(L, -2);
}

MOON_API void luaS_pushvalue4(lua_State *L, int kind, float a, float b, float c, float d) {
  const float v[4] = { a, b, c, d };
  moon_pushvalue(L, kind, v);
}

/* Reads field i, n - i values below the top, into out[i]. A colour may leave alpha out (opaque). */
static int take_field(lua_State *L, int kind, int i, int n, float *out) {
  int isnum;
  lua_Number x = lua_tonumberx(L, i - n, &isnum);
  if (isnum) out[i] = (float)x;
  else if (kind == 4 && i == 3) out[i] = 1.0f;
  else return 0;
  return 1;
}

/* Reads the n fields pushed last into out and pops them. */
static int take_fields(lua_State *L, int kind, int n, float *out) {
  int ok = 1;
  for (int i = 0; i < n && ok; i++) ok = take_field(L, kind, i, n, out);
  lua_pop(L, n);
  return ok;
}

/* Reads a value table (named fields, or positional ones as a fallback) into out[0..n-1] without
   running any metamethod or allocating, so it never re-enters the host. A field that is present
   reads the same raw as through metamethods (__index only answers for absent keys), so only an
   absent field of a table with a metatable needs the full read. Returns 1 when read, 0 when the
   value is not a table or a field is not a number, and -1 when luaS_tovalue4 must decide. */
int moon_tovalueraw(lua_State *L, int idx, int kind, float *out) {
  if (lua_type(L, idx) != LUA_TTABLE) return 0;
  const MoonState *s = moon_state(L);
  if (idx < 0) idx = lua_absindex(L, idx);
  int n = field_counts[kind];
  for (int i = 0; i < n; i++) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, s->value_key_ref[key_of(kind, i)]);
    if (lua_rawget(L, idx) == LUA_TNIL) {
      if (lua_getmetatable(L, idx)) {
        lua_pop(L, i + 2);
        return -1;
      }
      lua_pop(L, 1);
      lua_rawgeti(L, idx, i + 1);
    }
  }
  return take_fields(L, kind, n, out);
}

MOON_API int luaS_tovalue4raw(lua_State *L, int idx, int kind, float *out) {
  return moon_tovalueraw(L, idx, kind, out);
}

static int read_fields(lua_State *L) {
  int kind = (int)lua_tointeger(L, 2);
  float *out = (float *)lua_touserdata(L, 3);
  int n = field_counts[kind];
  for (int i = 0; i < n; i++) {
    lua_getfield(L, 1, key_names[key_of(kind, i)]);
    if (lua_isnil(L, -1)) { lua_pop(L, 1); lua_rawgeti(L, 1, i + 1); }
  }
  lua_pushboolean(L, take_fields(L, kind, n, out));
  return 1;
}

/* The same read through metamethods (a field may come from __index). A metamethod may raise, so
   the read runs protected: -2 then means it raised, with the message left on top of the stack. */
MOON_API int luaS_tovalue4(lua_State *L, int idx, int kind, float *out) {
  if (lua_type(L, idx) != LUA_TTABLE) return 0;
  idx = lua_absindex(L, idx);
  lua_pushcfunction(L, read_fields);
  lua_pushvalue(L, idx);
  lua_pushinteger(L, kind);
  lua_pushlightuserdata(L, out);
  if (lua_pcall(L, 3, 1, 0) != LUA_OK) return -2;
  int ok = lua_toboolean(L, -1);
  lua_pop(L, 1);
  return ok;
}
