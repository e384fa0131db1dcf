/* The extra native modules. LPeg and LuaSocket come from the system's shared libraries, which this
   library links, so their luaopen_* entry points resolve through it; luaopen_utf8 is Lua's own.
   The ENet and sproto bindings are ours, built into this library from native/enet and native/sproto. */
#include <lualib.h>
#include "moonlua.h"

int luaopen_lpeg(lua_State *L);
int luaopen_socket_core(lua_State *L);
int luaopen_mime_core(lua_State *L);
int luaopen_enet(lua_State *L);
int luaopen_sproto_core(lua_State *L);

typedef struct { const char *name; lua_CFunction open; } ExtModule;

/* Puts every extra module into package.preload, so `require` finds them by name. */
MOON_API void luaS_openextlibs(lua_State *L) {
  const ExtModule modules[] = {
    { "lpeg", luaopen_lpeg },
    { "socket.core", luaopen_socket_core },
    { "mime.core", luaopen_mime_core },
    { "utf8", luaopen_utf8 },
    { "enet", luaopen_enet },
    { "sproto.core", luaopen_sproto_core },
  };
  luaL_getsubtable(L, LUA_REGISTRYINDEX, LUA_PRELOAD_TABLE);
  for (size_t i = 0; i < sizeof modules / sizeof modules[0]; i++) {
    lua_pushcfunction(L, modules[i].open);
    lua_setfield(L, -2, modules[i].name);
  }
  lua_pop(L, 1);
}
