#include "obuf.h"

#include <string.h>

#include <lauxlib.h>

int sp_error_too_large(lua_State *L) { return luaL_error(L, "object is too large (>%d)", SP_OUTPUT_MAX); }

void obuf_init(struct obuf *b, lua_State *L, size_t cap) {
  if (cap > SP_OUTPUT_MAX) cap = SP_OUTPUT_MAX;
  b->L = L;
  b->p = lua_newuserdata(L, cap ? cap : 1);
  b->slot = lua_gettop(L);
  b->len = 0;
  b->cap = cap;
}

uint8_t *obuf_reserve(struct obuf *b, size_t n) {
  if (n > SP_OUTPUT_MAX - b->len) sp_error_too_large(b->L);
  if (b->cap - b->len >= n) return b->p + b->len;
  size_t cap = b->cap * 2;
  if (cap < b->len + n) cap = b->len + n;
  if (cap > SP_OUTPUT_MAX) cap = SP_OUTPUT_MAX;
  luaL_checkstack(b->L, 1, NULL);
  uint8_t *p = lua_newuserdata(b->L, cap);
  memcpy(p, b->p, b->len);
  lua_replace(b->L, b->slot);
  b->p = p;
  b->cap = cap;
  return b->p + b->len;
}

uint8_t *obuf_append(struct obuf *b, size_t n) {
  uint8_t *p = obuf_reserve(b, n);
  b->len += n;
  return p;
}
