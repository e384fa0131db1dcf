/* The Lua side of sproto.core: the module functions, split by concern across files. */
#ifndef MOONLUA_SPROTO_LSPROTO_H
#define MOONLUA_SPROTO_LSPROTO_H

#include <stddef.h>
#include <stdint.h>

#include <lua.h>

#include "schema.h"

/* Nesting limit of encoded and decoded tables. */
#define SP_MAX_DEPTH 64

int sp_lua_encode(lua_State *L);
int sp_lua_decode(lua_State *L);
int sp_lua_pack(lua_State *L);
int sp_lua_unpack(lua_State *L);
int sp_lua_saveproto(lua_State *L);
int sp_lua_loadproto(lua_State *L);

/* Clears every save slot that holds the schema, so a deleted schema cannot be loaded again. */
void sp_slots_forget(const struct sp_schema *s);

/* The bytes at idx: a string, or a userdata pointer with its size at idx + 1. */
const uint8_t *sp_check_bytes(lua_State *L, int idx, size_t *len);

#endif
