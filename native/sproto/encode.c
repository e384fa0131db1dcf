/* Lua table -> struct encoding. */
#include <math.h>
#include <string.h>

#include <lauxlib.h>

#include "lsproto.h"
#include "obuf.h"
#include "wire.h"

struct encoder {
  lua_State *L;
  struct obuf out;
};

static int value_error(struct encoder *e, const struct sp_type *st, const struct sp_field *f, lua_Integer i,
                       const char *what, int idx) {
  return luaL_error(e->L, "%s.%s[%I] is not %s (Is a %s)", st->name, f->name, i, what, luaL_typename(e->L, idx));
}

static int64_t to_integer(struct encoder *e, const struct sp_type *st, const struct sp_field *f, lua_Integer i,
                          int idx) {
  if (f->decimal >= 0) {
    double v = round(lua_tonumber(e->L, idx) * f->scale);
    /* Out-of-range doubles have no int64 value in C; saturate instead of relying on undefined behaviour. */
    if (v != v) return 0;
    if (v >= 9223372036854775808.0) return INT64_MAX;
    if (v < -9223372036854775808.0) return INT64_MIN;
    return (int64_t)v;
  }
  int ok;
  lua_Integer v = lua_tointegerx(e->L, idx, &ok);
  if (!ok) value_error(e, st, f, i, "an integer", idx);
  return v;
}

static int fits_int32(int64_t v) { return v >= INT32_MIN && v <= INT32_MAX; }

static size_t begin_item(struct encoder *e) {
  obuf_append(&e->out, 4);
  return e->out.len - 4;
}

static void end_item(struct encoder *e, size_t at) { sp_write_u32(e->out.p + at, (uint32_t)(e->out.len - at - 4)); }

static void put_int(struct encoder *e, int64_t v, int width) {
  if (width == 4) sp_write_u32(obuf_append(&e->out, 4), (uint32_t)v);
  else sp_write_u64(obuf_append(&e->out, 8), (uint64_t)v);
}

static void put_double(struct encoder *e, double d) {
  uint64_t bits;
  memcpy(&bits, &d, sizeof bits);
  sp_write_u64(obuf_append(&e->out, 8), bits);
}

/* Lengths fit 32 bits: the output limit is far below. */
static void put_bytes(struct encoder *e, const char *s, size_t len) {
  sp_write_u32(obuf_append(&e->out, 4), (uint32_t)len);
  memcpy(obuf_append(&e->out, len), s, len);
}

static void encode_struct(struct encoder *e, const struct sp_type *st, int idx, int depth);

/* Encodes the struct value at the top of the stack as one run element (u32 length + bytes). */
static void put_struct_element(struct encoder *e, const struct sp_type *t, int depth) {
  size_t at = begin_item(e);
  encode_struct(e, t, lua_gettop(e->L), depth);
  end_item(e, at);
}

static int has_pairs(lua_State *L, int idx) {
  if (luaL_getmetafield(L, idx, "__pairs") == LUA_TNIL) return 0;
  lua_pop(L, 1);
  return 1;
}

/* Iteration over a container, honouring __pairs: pairs_start pushes its state, each successful
 * pairs_next leaves key and value on top, pairs_done_value pops the value for the next round. */
static void pairs_start(lua_State *L, int idx, int *mm) {
  *mm = luaL_getmetafield(L, idx, "__pairs") != LUA_TNIL;
  if (*mm) {
    lua_pushvalue(L, idx);
    lua_call(L, 1, 3);
  } else {
    lua_pushnil(L);
  }
}

static int pairs_next(lua_State *L, int idx, int mm) {
  if (!mm) return lua_next(L, idx);
  lua_pushvalue(L, -3);
  lua_pushvalue(L, -3);
  lua_pushvalue(L, -3);
  lua_call(L, 2, 2);
  if (lua_isnil(L, -2)) {
    lua_pop(L, 5);
    return 0;
  }
  return 1;
}

static void pairs_done_value(lua_State *L, int mm) {
  lua_pop(L, 1);
  if (mm) lua_replace(L, -2);
}

static void encode_keyed_array(struct encoder *e, const struct sp_field *f, int arr, int depth) {
  lua_State *L = e->L;
  int mm;
  pairs_start(L, arr, &mm);
  while (pairs_next(L, arr, mm)) {
    if (f->map) {
      lua_createtable(L, 0, 2);
      lua_pushlstring(L, f->type->fields[0].name, f->type->fields[0].name_len);
      lua_pushvalue(L, -4);
      lua_rawset(L, -3);
      lua_pushlstring(L, f->type->fields[1].name, f->type->fields[1].name_len);
      lua_pushvalue(L, -3);
      lua_rawset(L, -3);
      put_struct_element(e, f->type, depth);
      lua_pop(L, 1);
    } else {
      put_struct_element(e, f->type, depth);
    }
    pairs_done_value(L, mm);
  }
}

static void encode_int_array(struct encoder *e, const struct sp_type *st, const struct sp_field *f, int arr) {
  lua_State *L = e->L;
  size_t first = e->out.len + 1;
  int wide = 0;
  lua_Integer i = 1;
  for (;; i++) {
    if (lua_geti(L, arr, i) == LUA_TNIL) break;
    if (i == 1) obuf_append(&e->out, 1);
    int64_t v = to_integer(e, st, f, i, lua_gettop(L));
    wide |= !fits_int32(v);
    put_int(e, v, 8);
    lua_pop(L, 1);
  }
  lua_pop(L, 1);
  if (i == 1) return;
  e->out.p[first - 1] = wide ? 8 : 4;
  if (wide) return;
  /* Every element fits 32 bits: compact the 8-byte slots in place (the target never passes the source). */
  size_t n = (size_t)(i - 1);
  for (size_t k = 0; k < n; k++) memmove(e->out.p + first + 4 * k, e->out.p + first + 8 * k, 4);
  e->out.len = first + 4 * n;
}

static void encode_array(struct encoder *e, const struct sp_type *st, const struct sp_field *f, int arr, int depth) {
  lua_State *L = e->L;
  if (!lua_istable(L, arr) && !has_pairs(L, arr))
    luaL_error(L, "%s.%s(1) should be a table or an userdata with metamethods (Is a %s)", st->name, f->name,
               luaL_typename(L, arr));
  if (f->kind == SP_STRUCT && (f->map || f->key >= 0)) {
    encode_keyed_array(e, f, arr, depth);
    return;
  }
  if (f->kind == SP_INTEGER) {
    encode_int_array(e, st, f, arr);
    return;
  }
  for (lua_Integer i = 1;; i++) {
    if (lua_geti(L, arr, i) == LUA_TNIL) break;
    int v = lua_gettop(L);
    switch (f->kind) {
      case SP_DOUBLE:
        if (i == 1) *obuf_append(&e->out, 1) = 8;
        put_double(e, lua_tonumber(L, v));
        break;
      case SP_BOOLEAN:
        if (lua_type(L, v) != LUA_TBOOLEAN) value_error(e, st, f, i, "a boolean", v);
        *obuf_append(&e->out, 1) = (uint8_t)lua_toboolean(L, v);
        break;
      case SP_STRING: {
        if (lua_type(L, v) != LUA_TSTRING) value_error(e, st, f, i, "a string", v);
        size_t len;
        const char *s = lua_tolstring(L, v, &len);
        put_bytes(e, s, len);
        break;
      }
      default:
        put_struct_element(e, f->type, depth);
        break;
    }
    lua_pop(L, 1);
  }
  lua_pop(L, 1);
}

/* Encodes the field value at v; returns the entry (an inline value or 0 for the data item it appended). */
static uint16_t encode_field(struct encoder *e, const struct sp_type *st, const struct sp_field *f, int v, int depth) {
  lua_State *L = e->L;
  size_t at = begin_item(e);
  if (f->array) {
    encode_array(e, st, f, v, depth + 1);
    end_item(e, at);
    return 0;
  }
  switch (f->kind) {
    case SP_INTEGER: {
      int64_t x = to_integer(e, st, f, 0, v);
      if (x >= 0 && x <= SP_INLINE_MAX) {
        e->out.len = at;
        return (uint16_t)((x + 1) * 2);
      }
      put_int(e, x, fits_int32(x) ? 4 : 8);
      break;
    }
    case SP_BOOLEAN:
      if (lua_type(L, v) != LUA_TBOOLEAN) value_error(e, st, f, 0, "a boolean", v);
      e->out.len = at;
      return lua_toboolean(L, v) ? 4 : 2;
    case SP_DOUBLE:
      put_double(e, lua_tonumber(L, v));
      break;
    case SP_STRING: {
      if (lua_type(L, v) != LUA_TSTRING) value_error(e, st, f, 0, "a string", v);
      size_t len;
      const char *s = lua_tolstring(L, v, &len);
      memcpy(obuf_append(&e->out, len), s, len);
      break;
    }
    case SP_STRUCT:
      encode_struct(e, f->type, v, depth + 1);
      break;
  }
  end_item(e, at);
  return 0;
}

/* Header space is reserved for the worst case (a skip before every field), then closed up. */
static void encode_struct(struct encoder *e, const struct sp_type *st, int idx, int depth) {
  lua_State *L = e->L;
  if (depth > SP_MAX_DEPTH && st->n > 0) luaL_error(L, "The table is too deep");
  luaL_checkstack(L, 8, NULL);
  size_t header = e->out.len;
  size_t reserved = 2 + 4 * (size_t)st->n;
  obuf_append(&e->out, reserved);
  int fn = 0, last = -1;
  for (int i = 0; i < st->n; i++) {
    const struct sp_field *f = &st->fields[i];
    lua_pushlstring(L, f->name, f->name_len);
    if (lua_gettable(L, idx) == LUA_TNIL) {
      lua_pop(L, 1);
      continue;
    }
    uint16_t entry = encode_field(e, st, f, lua_gettop(L), depth);
    lua_pop(L, 1);
    if (f->tag > last + 1) sp_write_u16(e->out.p + header + 2 + 2 * fn++, (uint16_t)(2 * (f->tag - last - 1) - 1));
    sp_write_u16(e->out.p + header + 2 + 2 * fn++, entry);
    last = f->tag;
  }
  sp_write_u16(e->out.p + header, (uint16_t)fn);
  size_t used = 2 + 2 * (size_t)fn;
  memmove(e->out.p + header + used, e->out.p + header + reserved, e->out.len - header - reserved);
  e->out.len -= reserved - used;
}

int sp_lua_encode(lua_State *L) {
  const struct sp_type *st = lua_touserdata(L, 1);
  if (st == NULL) {
    luaL_checktype(L, 2, LUA_TNIL);
    lua_pushliteral(L, "");
    return 1;
  }
  lua_settop(L, 2);
  struct encoder e = {L, {0}};
  obuf_init(&e.out, L, 256);
  encode_struct(&e, st, 2, 1);
  lua_pushlstring(L, (const char *)e.out.p, e.out.len);
  return 1;
}
