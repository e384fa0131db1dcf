#include "wire.h"

int sp_cursor_open(struct sp_cursor *c, const uint8_t *buf, size_t size) {
  if (size < 2) return -1;
  c->fn = sp_read_u16(buf);
  if (size - 2 < (size_t)c->fn * 2) return -1;
  c->entries = buf + 2;
  c->next = 0;
  c->tag = 0;
  c->data = buf + 2 + (size_t)c->fn * 2;
  c->end = buf + size;
  return 0;
}

int sp_cursor_next(struct sp_cursor *c, struct sp_entry *e) {
  while (c->next < c->fn) {
    unsigned v = sp_read_u16(c->entries + 2 * c->next++);
    if (v & 1) {
      c->tag += (v >> 1) + 1;
      continue;
    }
    e->tag = c->tag++;
    if (v != 0) {
      e->is_data = 0;
      e->value = v / 2 - 1;
      return 1;
    }
    if ((size_t)(c->end - c->data) < 4) return -1;
    uint32_t len = sp_read_u32(c->data);
    if ((size_t)(c->end - c->data) - 4 < len) return -1;
    e->is_data = 1;
    e->data = c->data + 4;
    e->len = len;
    c->data += 4 + (size_t)len;
    return 1;
  }
  return 0;
}

int sp_run_next(const uint8_t **p, const uint8_t *end, const uint8_t **elem, uint32_t *len) {
  if (*p == end) return 0;
  if ((size_t)(end - *p) < 4) return -1;
  uint32_t n = sp_read_u32(*p);
  if ((size_t)(end - *p) - 4 < n) return -1;
  *elem = *p + 4;
  *len = n;
  *p += 4 + (size_t)n;
  return 1;
}
