/* The struct encoding shared by schema binaries and messages: a u16 entry count, u16 entries, then
 * the data items (u32 length + bytes) of the entries whose value is 0. Little-endian throughout. */
#ifndef MOONLUA_SPROTO_WIRE_H
#define MOONLUA_SPROTO_WIRE_H

#include <stddef.h>
#include <stdint.h>

/* Largest inline value: entries carry (value + 1) * 2 in 16 bits. */
#define SP_INLINE_MAX 32766

static inline uint16_t sp_read_u16(const uint8_t *p) { return (uint16_t)(p[0] | (p[1] << 8)); }

static inline uint32_t sp_read_u32(const uint8_t *p) {
  return (uint32_t)p[0] | ((uint32_t)p[1] << 8) | ((uint32_t)p[2] << 16) | ((uint32_t)p[3] << 24);
}

static inline uint64_t sp_read_u64(const uint8_t *p) {
  return (uint64_t)sp_read_u32(p) | ((uint64_t)sp_read_u32(p + 4) << 32);
}

static inline void sp_write_u16(uint8_t *p, uint16_t v) {
  p[0] = (uint8_t)v;
  p[1] = (uint8_t)(v >> 8);
}

static inline void sp_write_u32(uint8_t *p, uint32_t v) {
  for (int i = 0; i < 4; i++) p[i] = (uint8_t)(v >> (8 * i));
}

static inline void sp_write_u64(uint8_t *p, uint64_t v) {
  for (int i = 0; i < 8; i++) p[i] = (uint8_t)(v >> (8 * i));
}

/* One field of a struct encoding: either an inline value or a data item. */
struct sp_entry {
  int64_t tag;
  int is_data;
  unsigned value;        /* the inline value when !is_data */
  const uint8_t *data;   /* the data item's bytes when is_data */
  uint32_t len;
};

/* Walks the entries of one struct encoding, skipping the tag gaps that odd entries declare. */
struct sp_cursor {
  const uint8_t *entries;
  int fn;
  int next;
  int64_t tag;
  const uint8_t *data; /* the next data item */
  const uint8_t *end;
};

/* 0 on success, -1 when the header or the entry table does not fit. */
int sp_cursor_open(struct sp_cursor *c, const uint8_t *buf, size_t size);
/* 1 with *e filled, 0 at the end, -1 when a data item runs past the end. */
int sp_cursor_next(struct sp_cursor *c, struct sp_entry *e);

/* Reads the next element of a run of (u32 length + bytes) elements filling [*p, end) exactly.
 * 1 with the element, 0 at the end, -1 when an element runs past the end. */
int sp_run_next(const uint8_t **p, const uint8_t *end, const uint8_t **elem, uint32_t *len);

#endif
