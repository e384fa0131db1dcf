/* Table access that may run metamethods, made safe for managed callers. A raising __index or
   __newindex must never unwind through managed frames (the runtime aborts), so each access runs in
   a protected call here and reports a status instead: LUA_OK with the result, or an error code with
   the message on top of the stack. */
#include "moonlua.h"

static int get_table(lua_State *L) {
  lua_gettable(L, 1);
  return 1;
}

static int set_table(lua_State *L) {
  lua_settable(L, 1);
  return 0;
}

/* t[k] with t at idx and k on top: replaces k with the value, or with the error message. */
MOON_API int luaS_pgettable(lua_State *L, int idx) {
  idx = lua_absindex(L, idx);
  lua_pushcfunction(L, get_table);
  lua_pushvalue(L, idx);
  lua_rotate(L, -3, -1);   /* key, fn, t -> fn, t, key */
  return lua_pcall(L, 2, 1, 0);
}

/* t[k] = v with t at idx and k, v on top: pops both, or replaces them with the error message. */
MOON_API int luaS_psettable(lua_State *L, int idx) {
  idx = lua_absindex(L, idx);
  lua_pushcfunction(L, set_table);
  lua_pushvalue(L, idx);
  lua_rotate(L, -4, 2);    /* key, value, fn, t -> fn, t, key, value */
  return lua_pcall(L, 3, 0, 0);
}
