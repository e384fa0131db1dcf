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

/* Builds the value table of a kind from its numbers and pushes it (values.c). */
void moon_pushvalue(lua_State *L, int kind, const float *v);

/* Reads the value table at idx without running metamethods: 1 read, 0 not one of that kind, -1 only
   a read through metamethods can tell (values.c). */
int moon_tovalueraw(lua_State *L, int idx, int kind, float *out);

/* A managed wrapper: follows the calling convention (success flag first, then results). */
typedef int (*moon_managed_fn)(lua_State *L);

/* Turns the n values a managed wrapper pushed into the C function's result count (the flag
   dropped), or raises the wrapper's error message. */
int moon_finish(lua_State *L, int n);

/* The managed wrapper behind the function at idx, or NULL when it is not one of ours. */
moon_managed_fn moon_tomanaged(lua_State *L, int idx);

/* A managed accessor of a value property: gets write the value's numbers into v; sets read them
   from v, or read argument 2 themselves when v is NULL. Returns 0, or the calling convention's
   failure (false and a message pushed, 2 returned). */
typedef int (*moon_value_fn)(lua_State *L, float *v);

/* The record of a value property's accessor (valueaccess.c), a full userdata: the member tables hold
   it in place of an accessor function, and the member caches hold it too, which keeps it alive while
   a cached access runs. */
typedef struct MoonValueAccessor {
  unsigned long long magic;
  moon_value_fn fn;
  int kind;
  int reserved;
} MoonValueAccessor;

/* The record at idx when the value there is one, else NULL. */
const MoonValueAccessor *moon_tovalueaccessor(lua_State *L, int idx);

/* Runs a value getter for the object at 1 and leaves the value table on top; returns 1. */
int moon_callvaluegetter(lua_State *L, const MoonValueAccessor *a);

/* Runs a value setter for the object at 1 and the value at 2; returns 0. */
int moon_callvaluesetter(lua_State *L, const MoonValueAccessor *a);

/* Writes one debug line through the callback handed to SetDebugPrintFunc (stderr without one). */
MOON_API void luaS_DebugPrint(const char *fmt, ...);

#endif
