/* A growable output buffer kept in a userdata at a fixed stack slot, so a Lua error raised midway
 * (a bad value, an over-long result) leaves nothing to free. Offsets, not pointers, survive growth. */
#ifndef MOONLUA_SPROTO_OBUF_H
#define MOONLUA_SPROTO_OBUF_H

#include <stddef.h>
#include <stdint.h>

#include <lua.h>

/* The largest encode, pack or unpack result. */
#define SP_OUTPUT_MAX 0x1000000

struct obuf {
  lua_State *L;
  int slot;
  uint8_t *p;
  size_t len;
  size_t cap;
};

/* Pushes the buffer's userdata; it must stay at that stack index while the buffer is in use. */
void obuf_init(struct obuf *b, lua_State *L, size_t cap);
/* Grows to hold n more bytes (raising past SP_OUTPUT_MAX) and returns where they go. */
uint8_t *obuf_reserve(struct obuf *b, size_t n);
/* Reserves and claims n bytes. */
uint8_t *obuf_append(struct obuf *b, size_t n);
/* Raises the too-large error. */
int sp_error_too_large(lua_State *L);

#endif
