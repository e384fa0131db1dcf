/* 0-packing: each 8-byte group becomes a mask of its non-zero bytes plus those bytes; runs of dense
 * groups are copied raw behind an FF tag and a group count. */
#include <string.h>

#include <lauxlib.h>

#include "lsproto.h"
#include "obuf.h"

#define RUN_MAX 256

/* Copies the run of `groups` groups starting at `from`, zero-filling past the end of the input. */
static uint8_t *put_run(uint8_t *o, const uint8_t *in, size_t size, size_t from, int groups) {
  size_t n = (size_t)groups * 8;
  size_t avail = from < size ? size - from : 0;
  if (avail > n) avail = n;
  *o++ = 0xff;
  *o++ = (uint8_t)(groups - 1);
  memcpy(o, in + from, avail);
  memset(o + avail, 0, n - avail);
  return o + n;
}

/* Worst case: every input byte, two bytes per started run of 256 groups, and the final padding. */
static size_t pack_bound(size_t size) { return size + 2 * ((size + 2047) / 2048) + 2; }

int sp_lua_pack(lua_State *L) {
  size_t size;
  const uint8_t *in = sp_check_bytes(L, 1, &size);
  if (size > SP_OUTPUT_MAX || pack_bound(size) > SP_OUTPUT_MAX) return sp_error_too_large(L);
  struct obuf out;
  obuf_init(&out, L, pack_bound(size));
  uint8_t *o = out.p;
  size_t run_from = 0;
  int run = 0;
  for (size_t at = 0; at < size; at += 8) {
    uint8_t group[8] = {0};
    size_t n = size - at < 8 ? size - at : 8;
    memcpy(group, in + at, n);
    int nz = 0;
    uint8_t mask = 0;
    for (int i = 0; i < 8; i++)
      if (group[i]) {
        mask |= (uint8_t)(1u << i);
        nz++;
      }
    if (run > 0 && nz >= 6) {
      if (++run == RUN_MAX) {
        o = put_run(o, in, size, run_from, run);
        run = 0;
      }
    } else if (run == 0 && nz == 8) {
      run_from = at;
      run = 1;
    } else {
      if (run > 0) {
        o = put_run(o, in, size, run_from, run);
        run = 0;
      }
      *o++ = mask;
      for (int i = 0; i < 8; i++)
        if (group[i]) *o++ = group[i];
    }
  }
  if (run > 0) o = put_run(o, in, size, run_from, run);
  lua_pushlstring(L, (const char *)out.p, (size_t)(o - out.p));
  return 1;
}

static int invalid_stream(lua_State *L) { return luaL_error(L, "Invalid unpack stream"); }

int sp_lua_unpack(lua_State *L) {
  size_t size;
  const uint8_t *in = sp_check_bytes(L, 1, &size);
  const uint8_t *end = in + size;
  struct obuf out;
  obuf_init(&out, L, size * 2 + 8);
  while (in < end) {
    uint8_t tag = *in++;
    if (tag == 0xff) {
      if (in == end) invalid_stream(L);
      size_t n = ((size_t)*in++ + 1) * 8;
      if ((size_t)(end - in) < n) invalid_stream(L);
      memcpy(obuf_append(&out, n), in, n);
      in += n;
    } else {
      uint8_t *o = obuf_append(&out, 8);
      for (int i = 0; i < 8; i++) {
        if (tag & (1u << i)) {
          if (in == end) invalid_stream(L);
          o[i] = *in++;
        } else {
          o[i] = 0;
        }
      }
    }
  }
  lua_pushlstring(L, (const char *)out.p, out.len);
  return 1;
}
