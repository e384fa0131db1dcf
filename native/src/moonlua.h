/* Shared declarations of the native script library (libmoonlua). */
#ifndef MOONLUA_H
#define MOONLUA_H

#include <lua.h>
#include <lauxlib.h>

#define MOON_API __attribute__((visibility("default")))

/* Per-state data kept by the library; a pointer to it lives in the state's extra space, so every
   thread (coroutine) of the state reaches the same record. */
typedef struct MoonState {
  lua_State *L;          /* the main thread */
  int host_id;           /* slot of the managed state object that owns this state */
  int watch_depth;       /* number of watched calls running; guarded by the watch lock */
  int break_requested;   /* set by luaS_SetBreakSig; guarded by the watch lock */
  struct MoonState *next;
} MoonState;

MoonState *moon_state(lua_State *L);

/* Writes one debug line through the callback handed to SetDebugPrintFunc (stderr without one). */
MOON_API void luaS_DebugPrint(const char *fmt, ...);

#endif
