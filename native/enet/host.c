/* enet_host objects: creation lives in lenet.c; here the methods, events and the peer cache. */
#include <lauxlib.h>

#include "lenet.h"

static struct lhost *to_host(lua_State *L, int idx) { return luaL_checkudata(L, idx, HOST_META); }

struct lhost *lenet_check_host(lua_State *L, int idx) {
  struct lhost *h = to_host(L, idx);
  if (h->host == NULL) luaL_error(L, "Tried to index a nil host!");
  return h;
}

void lenet_push_peer(lua_State *L, int host_idx, ENetPeer *peer) {
  host_idx = lua_absindex(L, host_idx);
  struct lhost *h = to_host(L, host_idx);
  lua_Integer slot = (lua_Integer)(peer - h->host->peers) + 1;
  lua_getuservalue(L, host_idx);
  if (lua_rawgeti(L, -1, slot) == LUA_TNIL) {
    lua_pop(L, 1);
    struct lpeer *p = lua_newuserdata(L, sizeof *p);
    p->owner = h;
    p->slot = (size_t)slot - 1;
    luaL_setmetatable(L, PEER_META);
    lua_pushvalue(L, host_idx);
    lua_setuservalue(L, -2);
    lua_pushvalue(L, -1);
    lua_rawseti(L, -3, slot);
  }
  lua_remove(L, -2);
}

/* Pushes a fresh event table, or nothing for "no event"; returns the number of values pushed. The
 * packet of a receive event is copied into a string and freed at once. */
static int push_event(lua_State *L, const ENetEvent *event) {
  const char *type;
  switch (event->type) {
    case ENET_EVENT_TYPE_CONNECT: type = "connect"; break;
    case ENET_EVENT_TYPE_DISCONNECT: type = "disconnect"; break;
    case ENET_EVENT_TYPE_RECEIVE: type = "receive"; break;
    default: return 0;
  }
  if (event->type == ENET_EVENT_TYPE_RECEIVE) {
    lua_pushlstring(L, (const char *)event->packet->data, event->packet->dataLength);
    enet_packet_destroy(event->packet);
  } else {
    lua_pushinteger(L, event->data);
  }
  lua_createtable(L, 0, 4);
  lua_insert(L, -2);
  lua_setfield(L, -2, "data");
  lua_pushstring(L, type);
  lua_setfield(L, -2, "type");
  lenet_push_peer(L, 1, event->peer);
  lua_setfield(L, -2, "peer");
  if (event->type == ENET_EVENT_TYPE_RECEIVE) {
    lua_pushinteger(L, event->channelID);
    lua_setfield(L, -2, "channel");
  }
  return 1;
}

static int host_service(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  enet_uint32 timeout = (enet_uint32)luaL_optinteger(L, 2, 0);
  ENetEvent event;
  int r = enet_host_service(h->host, &event, timeout);
  if (r < 0) return luaL_error(L, "Error during service");
  return r == 0 ? 0 : push_event(L, &event);
}

static int host_check_events(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  ENetEvent event;
  int r = enet_host_check_events(h->host, &event);
  if (r < 0) return luaL_error(L, "Error checking event");
  return r == 0 ? 0 : push_event(L, &event);
}

static int host_connect(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  ENetAddress address;
  lenet_parse_address(L, luaL_checkstring(L, 2), &address);
  size_t channels = (size_t)luaL_optinteger(L, 3, 1);
  enet_uint32 data = (enet_uint32)luaL_optinteger(L, 4, 0);
  ENetPeer *peer = enet_host_connect(h->host, &address, channels, data);
  if (peer == NULL) return luaL_error(L, "Failed to create peer");
  lenet_push_peer(L, 1, peer);
  return 1;
}

static int host_compress_with_range_coder(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  lua_pushboolean(L, enet_host_compress_with_range_coder(h->host) == 0);
  return 1;
}

static int host_flush(lua_State *L) {
  enet_host_flush(lenet_check_host(L, 1)->host);
  return 0;
}

static int host_broadcast(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  size_t len;
  const char *data = luaL_checklstring(L, 2, &len);
  enet_uint8 channel = (enet_uint8)luaL_optinteger(L, 3, 0);
  enet_uint32 flags = lenet_check_flag(L, 4);
  ENetPacket *packet = enet_packet_create(data, len, flags);
  if (packet == NULL) return luaL_error(L, "Failed to create packet");
  enet_host_broadcast(h->host, channel, packet);
  return 0;
}

static int host_channel_limit(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  enet_host_channel_limit(h->host, (size_t)luaL_checkinteger(L, 2));
  return 0;
}

static int host_bandwidth_limit(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  lua_Integer incoming = luaL_checkinteger(L, 2);
  lua_Integer outgoing = luaL_optinteger(L, 3, incoming);
  enet_host_bandwidth_limit(h->host, (enet_uint32)incoming, (enet_uint32)outgoing);
  return 0;
}

static int host_get_socket_address(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  ENetAddress address = {0, 0};
  enet_socket_get_address(h->host->socket, &address);
  lenet_push_address(L, &address);
  return 1;
}

/* destroy() and __gc share this; both may run again on an already destroyed host. */
static int host_destroy(lua_State *L) {
  struct lhost *h = to_host(L, 1);
  if (h->host != NULL) {
    enet_host_destroy(h->host);
    h->host = NULL;
  }
  return 0;
}

static int host_total_sent_data(lua_State *L) {
  lua_pushinteger(L, lenet_check_host(L, 1)->host->totalSentData);
  return 1;
}

static int host_total_received_data(lua_State *L) {
  lua_pushinteger(L, lenet_check_host(L, 1)->host->totalReceivedData);
  return 1;
}

static int host_service_time(lua_State *L) {
  lua_pushinteger(L, lenet_check_host(L, 1)->host->serviceTime);
  return 1;
}

static int host_peer_count(lua_State *L) {
  lua_pushinteger(L, (lua_Integer)lenet_check_host(L, 1)->host->peerCount);
  return 1;
}

static int host_get_peer(lua_State *L) {
  struct lhost *h = lenet_check_host(L, 1);
  lua_Integer index = luaL_checkinteger(L, 2);
  luaL_argcheck(L, index >= 1 && (size_t)index <= h->host->peerCount, 2, "Invalid peer index");
  lenet_push_peer(L, 1, &h->host->peers[index - 1]);
  return 1;
}

void lenet_register_host(lua_State *L) {
  static const luaL_Reg methods[] = {
      {"connect", host_connect},
      {"service", host_service},
      {"check_events", host_check_events},
      {"compress_with_range_coder", host_compress_with_range_coder},
      {"flush", host_flush},
      {"broadcast", host_broadcast},
      {"channel_limit", host_channel_limit},
      {"bandwidth_limit", host_bandwidth_limit},
      {"get_socket_address", host_get_socket_address},
      {"destroy", host_destroy},
      {"total_sent_data", host_total_sent_data},
      {"total_received_data", host_total_received_data},
      {"service_time", host_service_time},
      {"peer_count", host_peer_count},
      {"get_peer", host_get_peer},
      {NULL, NULL}};
  if (luaL_newmetatable(L, HOST_META)) {
    luaL_newlib(L, methods);
    lua_setfield(L, -2, "__index");
    lua_pushcfunction(L, host_destroy);
    lua_setfield(L, -2, "__gc");
  }
  lua_pop(L, 1);
}
