/* Struct encoding -> Lua table. Every malformed input raises "decode error". */
#include <string.h>

#include <lauxlib.h>

#include "lsproto.h"
#include "wire.h"

static int decode_error(lua_State *L) { return luaL_error(L, "decode error"); }

static int64_t read_int(const uint8_t *p, int width) {
  return width == 4 ? (int64_t)(int32_t)sp_read_u32(p) : (int64_t)sp_read_u64(p);
}

static double bits_to_double(uint64_t bits) {
  double d;
  memcpy(&d, &bits, sizeof d);
  return d;
}

static void push_int(lua_State *L, const struct sp_field *f, int64_t v) {
  if (f->decimal >= 0) lua_pushnumber(L, (lua_Number)v / f->scale);
  else lua_pushinteger(L, (lua_Integer)v);
}

/* A scalar integer or double item: 4 bytes sign-extended, or 8 bytes. */
static int64_t read_number_item(lua_State *L, const struct sp_entry *e) {
  if (e->len != 4 && e->len != 8) decode_error(L);
  return read_int(e->data, (int)e->len);
}

static size_t decode_struct(lua_State *L, const struct sp_type *st, const uint8_t *buf, size_t size, int out, int depth);

/* Decodes one struct element into a new table pushed on the stack; it must fill its bytes exactly. */
static void push_struct(lua_State *L, const struct sp_type *t, const uint8_t *data, uint32_t len, int depth) {
  lua_newtable(L);
  if (decode_struct(L, t, data, len, lua_gettop(L), depth) != len) decode_error(L);
}

static void decode_number_array(lua_State *L, const struct sp_field *f, const struct sp_entry *e, int arr) {
  if (e->len == 0) return;
  int width = e->data[0];
  if ((width != 4 && width != 8) || (e->len - 1) % (uint32_t)width != 0) decode_error(L);
  uint32_t n = (e->len - 1) / (uint32_t)width;
  for (uint32_t i = 0; i < n; i++) {
    int64_t v = read_int(e->data + 1 + (size_t)i * (size_t)width, width);
    if (f->kind == SP_DOUBLE) lua_pushnumber(L, bits_to_double((uint64_t)v));
    else push_int(L, f, v);
    lua_rawseti(L, arr, (lua_Integer)i + 1);
  }
}

/* Stores the struct element on top into the array: by main index, as a map pair, or in sequence. */
static void store_element(lua_State *L, const struct sp_field *f, int arr, lua_Integer i) {
  int elem = lua_gettop(L);
  if (f->map) {
    const struct sp_field *k = &f->type->fields[0], *v = &f->type->fields[1];
    lua_pushlstring(L, k->name, k->name_len);
    if (lua_rawget(L, elem) == LUA_TNIL) luaL_error(L, "Can't find key field in [%s]", f->name);
    lua_pushlstring(L, v->name, v->name_len);
    if (lua_rawget(L, elem) == LUA_TNIL) luaL_error(L, "Can't find value field in [%s]", f->name);
    lua_settable(L, arr);
  } else if (f->key >= 0) {
    const struct sp_field *k = sp_type_field(f->type, f->key);
    if (k == NULL) luaL_error(L, "Can't find main index (tag=%d) in [%s]", f->key, f->name);
    lua_pushlstring(L, k->name, k->name_len);
    if (lua_rawget(L, elem) == LUA_TNIL) luaL_error(L, "Can't find main index (tag=%d) in [%s]", f->key, f->name);
    lua_pushvalue(L, elem);
    lua_settable(L, arr);
  } else {
    lua_pushvalue(L, elem);
    lua_rawseti(L, arr, i);
  }
  lua_settop(L, elem - 1);
}

static void decode_array(lua_State *L, const struct sp_field *f, const struct sp_entry *e, int depth) {
  lua_newtable(L);
  int arr = lua_gettop(L);
  if (f->kind == SP_INTEGER || f->kind == SP_DOUBLE) {
    decode_number_array(L, f, e, arr);
    return;
  }
  if (f->kind == SP_BOOLEAN) {
    for (uint32_t i = 0; i < e->len; i++) {
      lua_pushboolean(L, e->data[i] != 0);
      lua_rawseti(L, arr, (lua_Integer)i + 1);
    }
    return;
  }
  const uint8_t *p = e->data, *end = e->data + e->len, *elem;
  uint32_t len;
  int r;
  for (lua_Integer i = 1; (r = sp_run_next(&p, end, &elem, &len)) == 1; i++) {
    if (f->kind == SP_STRING) {
      lua_pushlstring(L, (const char *)elem, len);
      lua_rawseti(L, arr, i);
    } else {
      push_struct(L, f->type, elem, len, depth + 1);
      store_element(L, f, arr, i);
    }
  }
  if (r < 0) decode_error(L);
}

/* Pushes the value of one known field. */
static void decode_field(lua_State *L, const struct sp_field *f, const struct sp_entry *e, int depth) {
  if (f->array) {
    if (!e->is_data) decode_error(L);
    decode_array(L, f, e, depth);
    return;
  }
  switch (f->kind) {
    case SP_INTEGER:
      push_int(L, f, e->is_data ? read_number_item(L, e) : (int64_t)e->value);
      break;
    case SP_BOOLEAN:
      if (e->is_data) decode_error(L);
      lua_pushboolean(L, e->value != 0);
      break;
    case SP_DOUBLE:
      if (!e->is_data) decode_error(L);
      lua_pushnumber(L, bits_to_double((uint64_t)read_number_item(L, e)));
      break;
    case SP_STRING:
      if (!e->is_data) decode_error(L);
      lua_pushlstring(L, (const char *)e->data, e->len);
      break;
    case SP_STRUCT:
      if (!e->is_data) decode_error(L);
      push_struct(L, f->type, e->data, e->len, depth + 1);
      break;
  }
}

/* Fills the table at `out` and returns the bytes the struct occupies (trailing bytes excluded). */
static size_t decode_struct(lua_State *L, const struct sp_type *st, const uint8_t *buf, size_t size, int out, int depth) {
  struct sp_cursor c;
  struct sp_entry e;
  int r;
  luaL_checkstack(L, 8, NULL);
  if (sp_cursor_open(&c, buf, size) < 0) decode_error(L);
  while ((r = sp_cursor_next(&c, &e)) == 1) {
    const struct sp_field *f = sp_type_field(st, e.tag);
    if (f == NULL) continue;
    if (depth >= SP_MAX_DEPTH) luaL_error(L, "The table is too deep");
    lua_pushlstring(L, f->name, f->name_len);
    decode_field(L, f, &e, depth);
    lua_settable(L, out);
  }
  if (r < 0) decode_error(L);
  return (size_t)(c.data - buf);
}

int sp_lua_decode(lua_State *L) {
  const struct sp_type *st = lua_touserdata(L, 1);
  if (st == NULL) return 0;
  size_t size;
  const uint8_t *buf = sp_check_bytes(L, 2, &size);
  int top = lua_gettop(L);
  if (top >= 3 && lua_istable(L, top)) {
    lua_pushvalue(L, top);
  } else {
    lua_newtable(L);
  }
  int out = lua_gettop(L);
  size_t n = decode_struct(L, st, buf, size, out, 0);
  lua_pushinteger(L, (lua_Integer)n);
  return 2;
}
