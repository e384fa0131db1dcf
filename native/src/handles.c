/* Fast paths of object handles: the binding layer's userdata holds a magic number and an int slot. */
#include <stdint.h>
#include "moonlua.h"

typedef struct { uint64_t magic; int32_t slot; int32_t reserved; } MoonHandle;

#define MOON_HANDLE_MAGIC 0x4D4F4F4E484F5354ULL /* "MOONHOST", as the managed side writes it */

/* The slot of the handle at idx, or -1 when the value is not one of our handles. */
MOON_API int luaS_toslot(lua_State *L, int idx) {
  MoonHandle *h = (MoonHandle *)lua_touserdata(L, idx);
  if (h == NULL || lua_rawlen(L, idx) != sizeof(MoonHandle) || h->magic != MOON_HANDLE_MAGIC) return -1;
  return h->slot;
}

/* Pushes the live userdata of a slot from the weak handle table and returns 1, or pushes nothing
   and returns 0 when it was collected. Never allocates. */
MOON_API int luaS_pushslot(lua_State *L, int weak_ref, int slot) {
  lua_rawgeti(L, LUA_REGISTRYINDEX, weak_ref);
  if (lua_rawgeti(L, -1, slot) == LUA_TUSERDATA) {
    lua_replace(L, -2);
    return 1;
  }
  lua_pop(L, 2);
  return 0;
}
