/* Shared declarations of the native script library (libmoonlua). */
#ifndef MOONLUA_H
#define MOONLUA_H

#include <lua.h>
#include <lauxlib.h>

#define MOON_API __attribute__((visibility("default")))

typedef struct MoonPool MoonPool;

enum { VALUE_KIND_COUNT = 5, VALUE_KEY_COUNT = 8 };

/* Per-state data kept by the library; a pointer to it lives in the state's extra space, so every
   thread (coroutine) of the state reaches the same record. */
typedef struct MoonState {
  lua_State *L;          /* the main thread */
  int host_id;           /* slot of the managed state object that owns this state */
  int watch_depth;       /* number of watched calls running; guarded by the watch lock */
  int break_requested;   /* set by luaS_SetBreakSig; guarded by the watch lock */
  lua_State *running;    /* the coroutine being resumed, innermost; guarded by the watch lock */
  int member_epoch;      /* bumped whenever member tables change; main thread only */
  int value_key_ref[VALUE_KEY_COUNT];    /* registry references of the value tables' field names */
  int value_meta_ref[VALUE_KIND_COUNT];  /* registry references of the value tables' metatables */
  MoonPool *pool;        /* the state's small-block allocator */
  struct MoonState *next;
} MoonState;

MoonState *moon_state(lua_State *L);

/* A new bare state that allocates through its own pool (alloc.c); the pool outlives the state
   and is released by moon_freepool after lua_close. */
lua_State *moon_newstate(MoonPool **pool);
void moon_freepool(MoonPool *pool);

/* Records the coroutine now running (NULL: the main thread's own code) and returns the one before (state.c). */
lua_State *moon_setrunning(MoonState *s, lua_State *co);

/* Replaces coroutine.resume and coroutine.wrap with ones the break signal reaches (coroutines.c). */
void moon_opencoroutines(lua_State *L);

/* Interns the value tables' field names in a new state (values.c). */
void moon_initvalues(lua_State *L, MoonState *s);

/* A managed wrapper: follows the calling convention (success flag first, then results). */
typedef int (*moon_managed_fn)(lua_State *L);

/* Turns the n values a managed wrapper pushed into the C function's result count (the flag
   dropped), or raises the wrapper's error message. */
int moon_finish(lua_State *L, int n);

/* The managed wrapper behind the function at idx, or NULL when it is not one of ours. */
moon_managed_fn moon_tomanaged(lua_State *L, int idx);

/* Writes one debug line through the callback handed to SetDebugPrintFunc (stderr without one). */
MOON_API void luaS_DebugPrint(const char *fmt, ...);

#endif
