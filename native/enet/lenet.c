/* luaopen_enet: the module table (host_create, linked_version) and address parsing. */
#include <pthread.h>
#include <stdlib.h>
#include <string.h>

#include <lauxlib.h>

#include "lenet.h"

#define HOST_PART_MAX 127
#define PORT_PART_MAX 31

void lenet_parse_address(lua_State *L, const char *text, ENetAddress *address) {
  char host[HOST_PART_MAX + 1], port[PORT_PART_MAX + 1];
  const char *colon = strchr(text, ':');
  size_t host_len = colon ? (size_t)(colon - text) : strlen(text);
  size_t port_len = colon ? strlen(colon + 1) : 0;
  if (host_len > HOST_PART_MAX || port_len > PORT_PART_MAX) {
    luaL_error(L, "Hostname too long");
    return;
  }
  memcpy(host, text, host_len);
  host[host_len] = '\0';
  memcpy(port, colon ? colon + 1 : "", port_len);
  port[port_len] = '\0';
  if (host_len == 0) luaL_error(L, "Failed to parse address");
  if (port_len == 0) luaL_error(L, "Missing port in address");
  if (strcmp(host, "*") == 0) address->host = ENET_HOST_ANY;
  else if (enet_address_set_host(address, host) != 0) luaL_error(L, "Failed to resolve host name");
  /* Ports wrap to 16 bits, as scripts written for this binding expect (":112344" is port 46808). */
  address->port = strcmp(port, "*") == 0 ? ENET_PORT_ANY : (enet_uint16)atoi(port);
}

void lenet_push_address(lua_State *L, const ENetAddress *address) {
  const unsigned char *b = (const unsigned char *)&address->host;
  lua_pushfstring(L, "%d.%d.%d.%d:%d", b[0], b[1], b[2], b[3], (int)address->port);
}

enet_uint32 lenet_check_flag(lua_State *L, int idx) {
  const char *flag = luaL_optstring(L, idx, "reliable");
  if (strcmp(flag, "reliable") == 0) return ENET_PACKET_FLAG_RELIABLE;
  if (strcmp(flag, "unsequenced") == 0) return ENET_PACKET_FLAG_UNSEQUENCED;
  if (strcmp(flag, "unreliable") == 0) return 0;
  return (enet_uint32)luaL_error(L, "Unknown packet flag: %s", flag);
}

static int l_host_create(lua_State *L) {
  ENetAddress address;
  int bound = !lua_isnoneornil(L, 1);
  if (bound) lenet_parse_address(L, luaL_checkstring(L, 1), &address);
  lua_Integer peers = luaL_optinteger(L, 2, 64);
  lua_Integer channels = luaL_optinteger(L, 3, 1);
  lua_Integer in_bandwidth = luaL_optinteger(L, 4, 0);
  lua_Integer out_bandwidth = luaL_optinteger(L, 5, 0);

  struct lhost *h = lua_newuserdata(L, sizeof *h);
  h->host = NULL;
  luaL_setmetatable(L, HOST_META);
  lua_newtable(L);
  lua_createtable(L, 0, 1);
  lua_pushliteral(L, "v");
  lua_setfield(L, -2, "__mode");
  lua_setmetatable(L, -2);
  lua_setuservalue(L, -2);
  /* Negative counts become huge sizes, which the library refuses like any count over its maximum. */
  h->host = enet_host_create(bound ? &address : NULL, (size_t)peers, (size_t)channels, (enet_uint32)in_bandwidth,
                             (enet_uint32)out_bandwidth);
  if (h->host == NULL) {
    lua_pushnil(L);
    lua_pushliteral(L, "enet: failed to create host (already listening?)");
    return 2;
  }
  return 1;
}

static int l_linked_version(lua_State *L) {
  ENetVersion v = enet_linked_version();
  lua_pushfstring(L, "%d.%d.%d", (int)ENET_VERSION_GET_MAJOR(v), (int)ENET_VERSION_GET_MINOR(v),
                  (int)ENET_VERSION_GET_PATCH(v));
  return 1;
}

static pthread_once_t init_once = PTHREAD_ONCE_INIT;
static int init_status;

/* Several Lua states may open the module; the library is initialised once per process. */
static void initialize_library(void) {
  init_status = enet_initialize();
  if (init_status == 0) atexit(enet_deinitialize);
}

int luaopen_enet(lua_State *L) {
  static const luaL_Reg functions[] = {
      {"host_create", l_host_create}, {"linked_version", l_linked_version}, {NULL, NULL}};
  pthread_once(&init_once, initialize_library);
  if (init_status != 0) return luaL_error(L, "enet: failed to initialize the library");
  lenet_register_host(L);
  lenet_register_peer(L);
  luaL_newlib(L, functions);
  lua_pushvalue(L, -1);
  lua_setglobal(L, "enet");
  return 1;
}
