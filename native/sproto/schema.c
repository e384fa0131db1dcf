#include "schema.h"

#include <math.h>
#include <stdlib.h>
#include <string.h>

#include "wire.h"

struct sp_chunk {
  struct sp_chunk *next;
  union { long double ld; long long ll; void *p; } bytes[]; /* aligned for any field type */
};

static void *schema_alloc(struct sp_schema *s, size_t size) {
  struct sp_chunk *c = calloc(1, sizeof(struct sp_chunk) + size);
  if (c == NULL) return NULL;
  c->next = s->chunks;
  s->chunks = c;
  return c->bytes;
}

static const char *schema_string(struct sp_schema *s, const uint8_t *bytes, uint32_t len) {
  char *str = schema_alloc(s, (size_t)len + 1);
  if (str != NULL) memcpy(str, bytes, len);
  return str;
}

void sp_schema_free(struct sp_schema *s) {
  if (s == NULL) return;
  struct sp_chunk *c = s->chunks;
  while (c != NULL) {
    struct sp_chunk *next = c->next;
    free(c);
    c = next;
  }
  free(s);
}

/* The count of elements in a run that fills [p, end) exactly, or -1. */
static int run_count(const uint8_t *p, const uint8_t *end) {
  int n = 0;
  const uint8_t *elem;
  uint32_t len;
  int r;
  while ((r = sp_run_next(&p, end, &elem, &len)) == 1) n++;
  return r < 0 ? -1 : n;
}

/* Group, type and protocol headers hold at most `max` entries; `all_data` demands every entry be 0. */
static int header_ok(const uint8_t *buf, size_t size, int min, int max, int all_data) {
  if (size < 2) return 0;
  int fn = sp_read_u16(buf);
  if (fn < min || fn > max || size - 2 < (size_t)fn * 2) return 0;
  for (int i = 0; all_data && i < fn; i++)
    if (sp_read_u16(buf + 2 + 2 * i) != 0) return 0;
  return 1;
}

static int load_field(struct sp_schema *s, struct sp_field *f, const uint8_t *buf, uint32_t size) {
  struct sp_cursor c;
  struct sp_entry e;
  int r, has_buildin = 0, has_type = 0, has_tag = 0;
  f->name = NULL;
  f->decimal = -1;
  f->scale = 1;
  f->key = -1;
  if (sp_cursor_open(&c, buf, size) < 0) return 0;
  while ((r = sp_cursor_next(&c, &e)) == 1) {
    if (e.tag > 6 || e.is_data != (e.tag == 0)) return 0;
    switch (e.tag) {
      case 0:
        f->name = schema_string(s, e.data, e.len);
        f->name_len = e.len;
        if (f->name == NULL) return 0;
        break;
      case 1:
        if (e.value > SP_DOUBLE) return 0;
        f->kind = (enum sp_kind)e.value;
        has_buildin = 1;
        break;
      case 2:
        if (!has_buildin) {
          if ((int)e.value >= s->type_n) return 0;
          f->kind = SP_STRUCT;
          f->type = &s->types[e.value];
        } else if (f->kind == SP_INTEGER) {
          f->decimal = (int)e.value;
          f->scale = pow(10.0, (double)e.value);
        } else if (f->kind == SP_STRING) {
          if (e.value > 1) return 0;
          f->binary = (int)e.value;
        } else {
          return 0;
        }
        has_type = 1;
        break;
      case 3:
        f->tag = (int)e.value;
        has_tag = 1;
        break;
      case 4: f->array = e.value != 0; break;
      case 5: f->key = (int)e.value; break;
      case 6: f->map = e.value != 0; break;
    }
  }
  return r == 0 && f->name != NULL && has_tag && (has_buildin || has_type);
}

static int load_type(struct sp_schema *s, struct sp_type *t, const uint8_t *buf, uint32_t size) {
  struct sp_cursor c;
  struct sp_entry e;
  if (!header_ok(buf, size, 1, 2, 1) || sp_cursor_open(&c, buf, size) < 0) return 0;
  if (sp_cursor_next(&c, &e) != 1) return 0;
  t->name = schema_string(s, e.data, e.len);
  t->name_len = e.len;
  if (t->name == NULL) return 0;
  int r = sp_cursor_next(&c, &e);
  if (r < 0) return 0;
  if (r == 0) return 1;
  const uint8_t *p = e.data, *end = e.data + e.len, *elem;
  uint32_t len;
  t->n = run_count(p, end);
  if (t->n < 0) return 0;
  t->fields = schema_alloc(s, sizeof(struct sp_field) * (size_t)(t->n ? t->n : 1));
  if (t->fields == NULL) return 0;
  for (int i = 0; sp_run_next(&p, end, &elem, &len) == 1; i++) {
    if (!load_field(s, &t->fields[i], elem, len)) return 0;
    if (i > 0 && t->fields[i].tag <= t->fields[i - 1].tag) return 0;
  }
  return 1;
}

static int load_protocol(struct sp_schema *s, struct sp_protocol *p, const uint8_t *buf, uint32_t size) {
  struct sp_cursor c;
  struct sp_entry e;
  int r, has_tag = 0;
  if (!header_ok(buf, size, 0, 5, 0) || sp_cursor_open(&c, buf, size) < 0) return 0;
  while ((r = sp_cursor_next(&c, &e)) == 1) {
    if (e.tag > 4 || e.is_data != (e.tag == 0)) return 0;
    switch (e.tag) {
      case 0:
        p->name = schema_string(s, e.data, e.len);
        p->name_len = e.len;
        if (p->name == NULL) return 0;
        break;
      case 1:
        p->tag = (int)e.value;
        has_tag = 1;
        break;
      case 2:
      case 3:
        if ((int)e.value >= s->type_n) return 0;
        if (e.tag == 2) p->request = &s->types[e.value];
        else p->response = &s->types[e.value];
        break;
      case 4: p->confirm = e.value != 0; break;
    }
  }
  return r == 0 && p->name != NULL && has_tag;
}

/* Map arrays pair the element's first two fields, so their element must be a struct with two. */
static int maps_ok(const struct sp_schema *s) {
  for (int i = 0; i < s->type_n; i++)
    for (int j = 0; j < s->types[i].n; j++) {
      const struct sp_field *f = &s->types[i].fields[j];
      if (f->map && (!f->array || f->kind != SP_STRUCT || f->type->n < 2)) return 0;
    }
  return 1;
}

static int load_group(struct sp_schema *s, const uint8_t *bin, size_t size) {
  struct sp_cursor c;
  struct sp_entry types, protocols;
  if (!header_ok(bin, size, 0, 2, 1) || sp_cursor_open(&c, bin, size) < 0) return 0;
  int r = sp_cursor_next(&c, &types);
  if (r < 0) return 0;
  int has_types = r == 1;
  r = has_types ? sp_cursor_next(&c, &protocols) : 0;
  if (r < 0) return 0;
  int has_protocols = r == 1;

  const uint8_t *elem, *p, *end;
  uint32_t len;
  if (has_types) {
    s->type_n = run_count(types.data, types.data + types.len);
    if (s->type_n < 0) return 0;
    s->types = schema_alloc(s, sizeof(struct sp_type) * (size_t)(s->type_n ? s->type_n : 1));
    if (s->types == NULL) return 0;
    p = types.data;
    end = types.data + types.len;
    for (int i = 0; sp_run_next(&p, end, &elem, &len) == 1; i++)
      if (!load_type(s, &s->types[i], elem, len)) return 0;
  }
  if (has_protocols) {
    s->protocol_n = run_count(protocols.data, protocols.data + protocols.len);
    if (s->protocol_n < 0) return 0;
    s->protocols = schema_alloc(s, sizeof(struct sp_protocol) * (size_t)(s->protocol_n ? s->protocol_n : 1));
    if (s->protocols == NULL) return 0;
    p = protocols.data;
    end = protocols.data + protocols.len;
    for (int i = 0; sp_run_next(&p, end, &elem, &len) == 1; i++)
      if (!load_protocol(s, &s->protocols[i], elem, len)) return 0;
  }
  return maps_ok(s);
}

struct sp_schema *sp_schema_load(const uint8_t *bin, size_t size) {
  struct sp_schema *s = calloc(1, sizeof *s);
  if (s == NULL) return NULL;
  if (!load_group(s, bin, size)) {
    sp_schema_free(s);
    return NULL;
  }
  return s;
}

static int same_name(const char *a, size_t alen, const char *b, size_t blen) {
  return alen == blen && memcmp(a, b, alen) == 0;
}

struct sp_type *sp_schema_type(const struct sp_schema *s, const char *name, size_t len) {
  for (int i = 0; i < s->type_n; i++)
    if (same_name(s->types[i].name, s->types[i].name_len, name, len)) return &s->types[i];
  return NULL;
}

struct sp_protocol *sp_schema_protocol_by_tag(const struct sp_schema *s, int64_t tag) {
  int lo = 0, hi = s->protocol_n - 1;
  while (lo <= hi) {
    int mid = lo + (hi - lo) / 2;
    int t = s->protocols[mid].tag;
    if (t == tag) return &s->protocols[mid];
    if (t < tag) lo = mid + 1;
    else hi = mid - 1;
  }
  return NULL;
}

struct sp_protocol *sp_schema_protocol_by_name(const struct sp_schema *s, const char *name, size_t len) {
  for (int i = 0; i < s->protocol_n; i++)
    if (same_name(s->protocols[i].name, s->protocols[i].name_len, name, len)) return &s->protocols[i];
  return NULL;
}

const struct sp_field *sp_type_field(const struct sp_type *t, int64_t tag) {
  int lo = 0, hi = t->n - 1;
  while (lo <= hi) {
    int mid = lo + (hi - lo) / 2;
    int ft = t->fields[mid].tag;
    if (ft == tag) return &t->fields[mid];
    if (ft < tag) lo = mid + 1;
    else hi = mid - 1;
  }
  return NULL;
}
