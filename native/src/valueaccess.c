/* Accessors of value properties (vectors and quaternions). A plain managed getter would push the
   success flag and then call back into this library to build the table, and a setter would call back
   to read it; here the managed accessor only moves the value's numbers through a buffer, and the table
   is built or read on this side of the boundary, with no call back. A table the raw read cannot decide
   on (a field answered by a metamethod, a wrong type) goes to the managed setter unread, which reads
   it in full and reports a mismatch by argument and expected kind. */
#include "moonlua.h"

#define MOON_VALUE_ACCESSOR_MAGIC 0x4D4F4F4E56414C55ULL /* "MOONVALU" */

int moon_callvaluegetter(lua_State *L, const MoonValueAccessor *a) {
  float v[4] = { 0, 0, 0, 0 };
  int n = a->fn(L, v);
  if (n != 0) return moon_finish(L, n);
  moon_pushvalue(L, a->kind, v);
  return 1;
}

int moon_callvaluesetter(lua_State *L, const MoonValueAccessor *a) {
  float v[4];
  int read = moon_tovalueraw(L, 2, a->kind, v);
  int n = a->fn(L, read == 1 ? v : NULL);
  if (n != 0) moon_finish(L, n);
  return 0;
}

const MoonValueAccessor *moon_tovalueaccessor(lua_State *L, int idx) {
  /* lua_rawlen is 0 for anything but a string, a table or a full userdata, and a string or a table
     has no userdata block (lua_touserdata gives NULL), so the size and the block together tell a
     record apart without asking for the type first. */
  if (lua_rawlen(L, idx) != sizeof(MoonValueAccessor)) return NULL;
  const MoonValueAccessor *a = (const MoonValueAccessor *)lua_touserdata(L, idx);
  return a != NULL && a->magic == MOON_VALUE_ACCESSOR_MAGIC ? a : NULL;
}

/* Pushes the record of a value property's getter or setter of the given kind; the member tables hold
   it where other properties hold their accessor function. */
MOON_API void luaS_pushvalueaccessor(lua_State *L, moon_value_fn fn, int kind) {
  MoonValueAccessor *a = (MoonValueAccessor *)lua_newuserdata(L, sizeof(MoonValueAccessor));
  a->magic = MOON_VALUE_ACCESSOR_MAGIC;
  a->fn = fn;
  a->kind = kind;
  a->reserved = 0;
}
