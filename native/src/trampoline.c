/* The bridge between Lua and managed wrappers. A managed wrapper never raises a Lua error itself
   (that would unwind through managed frames); it pushes true and its results, or false and an error
   message, and returns the number of values pushed. This trampoline drops the flag on success and
   raises the message on failure, so errors are only ever raised here, in C. */
#include "moonlua.h"

/* Success leaves the flag where it is: a C function's results are the top values of its stack, so
   returning one value fewer than was pushed drops it without moving the results. */
int moon_finish(lua_State *L, int n) {
  if (n > 0) {
    if (lua_toboolean(L, -n)) return n - 1;
    if (n >= 2) {
      lua_settop(L, 1 - n);   /* the message, right above the flag, becomes the top */
      return lua_error(L);
    }
  }
  lua_pushstring(L, "A host function failed without giving a reason.");
  return lua_error(L);
}

static int trampoline(lua_State *L) {
  moon_managed_fn fn = (moon_managed_fn)lua_touserdata(L, lua_upvalueindex(1));
  return moon_finish(L, fn(L));
}

moon_managed_fn moon_tomanaged(lua_State *L, int idx) {
  if (lua_tocfunction(L, idx) != trampoline) return NULL;
  lua_getupvalue(L, idx, 1);
  moon_managed_fn fn = (moon_managed_fn)lua_touserdata(L, -1);
  lua_pop(L, 1);
  return fn;
}

/* Pushes a Lua function that calls the managed function pointer through the trampoline. */
MOON_API void luaS_pushmanaged(lua_State *L, moon_managed_fn fn) {
  lua_pushlightuserdata(L, (void *)fn);
  lua_pushcclosure(L, trampoline, 1);
}

/* The reference point of the binding benchmarks: the least a native function can do for
   "two numbers in, one number out". */
static int limit_add(lua_State *L) {
  lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
  return 1;
}

MOON_API void luaS_pushlimitadd(lua_State *L) {
  lua_pushcfunction(L, limit_add);
}
