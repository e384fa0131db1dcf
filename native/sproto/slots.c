/* Process-wide save slots that hand a schema from one Lua state to another. States may live on
 * different threads, so every slot access holds the lock. */
#include <pthread.h>

#include <lauxlib.h>

#include "lsproto.h"

#define SLOT_COUNT 16

static struct sp_schema *slots[SLOT_COUNT];
static pthread_mutex_t slots_lock = PTHREAD_MUTEX_INITIALIZER;

static int check_slot(lua_State *L, int idx) {
  lua_Integer slot = luaL_optinteger(L, idx, 0);
  if (slot < 0 || slot >= SLOT_COUNT) luaL_error(L, "Invalid global slot index %I", slot);
  return (int)slot;
}

int sp_lua_saveproto(lua_State *L) {
  struct sp_schema *s = lua_touserdata(L, 1);
  luaL_argcheck(L, s != NULL, 1, "Need a sproto object");
  int slot = check_slot(L, 2);
  pthread_mutex_lock(&slots_lock);
  slots[slot] = s;
  pthread_mutex_unlock(&slots_lock);
  return 0;
}

int sp_lua_loadproto(lua_State *L) {
  int slot = check_slot(L, 1);
  pthread_mutex_lock(&slots_lock);
  struct sp_schema *s = slots[slot];
  pthread_mutex_unlock(&slots_lock);
  if (s == NULL) return luaL_error(L, "nil sproto at index %d", slot);
  lua_pushlightuserdata(L, s);
  return 1;
}

void sp_slots_forget(const struct sp_schema *s) {
  pthread_mutex_lock(&slots_lock);
  for (int i = 0; i < SLOT_COUNT; i++)
    if (slots[i] == s) slots[i] = NULL;
  pthread_mutex_unlock(&slots_lock);
}
