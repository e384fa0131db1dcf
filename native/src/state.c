/* Creating and closing states, and the watched protected call that the break signal interrupts.

   The watchdog thread calls luaS_SetBreakSig while the main thread runs scripts. The break is armed
   only while a watched call runs, and the watched call disarms it when it ends, so an arm that arrives
   late can never break a later call. One mutex serialises arming against disarming and against
   closing the state, so a break signal never touches a closed state. */
#include <pthread.h>
#include <stdlib.h>
#include <lualib.h>
#include "moonlua.h"

static pthread_mutex_t watch_lock = PTHREAD_MUTEX_INITIALIZER;
static MoonState *live_states = NULL;   /* guarded by watch_lock */

MoonState *moon_state(lua_State *L) {
  return *(MoonState **)lua_getextraspace(L);
}

MOON_API lua_State *luaS_newstate(int host_id) {
  MoonPool *pool;
  lua_State *L = moon_newstate(&pool);
  if (L == NULL) return NULL;
  MoonState *s = (MoonState *)calloc(1, sizeof(MoonState));
  if (s == NULL) { lua_close(L); moon_freepool(pool); return NULL; }
  s->L = L;
  s->pool = pool;
  s->host_id = host_id;
  *(MoonState **)lua_getextraspace(L) = s;
  pthread_mutex_lock(&watch_lock);
  s->next = live_states;
  live_states = s;
  pthread_mutex_unlock(&watch_lock);
  luaL_openlibs(L);
  moon_opencoroutines(L);
  moon_initvalues(L, s);
  return L;
}

MOON_API int luaS_hostid(lua_State *L) {
  return moon_state(L)->host_id;
}

MOON_API void luaS_close(lua_State *L) {
  MoonState *s = moon_state(L);
  pthread_mutex_lock(&watch_lock);
  for (MoonState **p = &live_states; *p != NULL; p = &(*p)->next) {
    if (*p == s) { *p = s->next; break; }
  }
  pthread_mutex_unlock(&watch_lock);
  /* Finalisers run inside lua_close and still read the record, so it is freed afterwards. */
  lua_close(L);
  moon_freepool(s->pool);
  free(s);
}

static void break_hook(lua_State *L, lua_Debug *ar) {
  (void)ar;
  MoonState *s = moon_state(L);
  int fire;
  pthread_mutex_lock(&watch_lock);
  fire = s->watch_depth > 0 && s->break_requested;
  s->break_requested = 0;
  lua_sethook(s->L, NULL, 0, 0);
  if (L != s->L) lua_sethook(L, NULL, 0, 0);
  pthread_mutex_unlock(&watch_lock);
  if (fire) {
    luaS_DebugPrint("luaS_SetBreakSig: breaking the running script call");
    luaL_error(L, "Script call interrupted: it ran too long and was broken by the watchdog.");
  }
}

MOON_API void luaS_SetBreakSig(lua_State *L) {
  pthread_mutex_lock(&watch_lock);
  for (MoonState *s = live_states; s != NULL; s = s->next) {
    if (s->L == L && s->watch_depth > 0) {
      s->break_requested = 1;
      lua_sethook(L, break_hook, LUA_MASKCOUNT, 1);
      /* A loop inside a coroutine runs on the coroutine's own hook. */
      if (s->running != NULL) lua_sethook(s->running, break_hook, LUA_MASKCOUNT, 1);
      break;
    }
  }
  pthread_mutex_unlock(&watch_lock);
}

lua_State *moon_setrunning(MoonState *s, lua_State *co) {
  pthread_mutex_lock(&watch_lock);
  lua_State *outer = s->running;
  s->running = co;
  pthread_mutex_unlock(&watch_lock);
  return outer;
}

/* lua_pcall that the break signal may interrupt. Nested watched calls (a host callback running
   inside a script call) share one watch; the outermost end disarms it. */
MOON_API int luaS_pcallwatched(lua_State *L, int nargs, int nresults, int errfunc) {
  MoonState *s = moon_state(L);
  pthread_mutex_lock(&watch_lock);
  s->watch_depth++;
  pthread_mutex_unlock(&watch_lock);
  int status = lua_pcall(L, nargs, nresults, errfunc);
  pthread_mutex_lock(&watch_lock);
  if (--s->watch_depth == 0) {
    s->break_requested = 0;
    lua_sethook(s->L, NULL, 0, 0);
  }
  pthread_mutex_unlock(&watch_lock);
  return status;
}
