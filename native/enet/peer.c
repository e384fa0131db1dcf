/* enet_peer objects: thin views of a host's peer slots. */
#include <lauxlib.h>

#include "lenet.h"

/* The ENet peer behind the object at idx; raises when its host was destroyed, since the slot
 * memory went with it. */
static struct lpeer *check_live_peer(lua_State *L, int idx) {
  struct lpeer *p = luaL_checkudata(L, idx, PEER_META);
  if (p->owner->host == NULL) luaL_error(L, "Cannot use the peer: its host was destroyed.");
  return p;
}

static ENetPeer *check_peer(lua_State *L, int idx) {
  struct lpeer *p = check_live_peer(L, idx);
  return &p->owner->host->peers[p->slot];
}

static int peer_send(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  size_t len;
  const char *data = luaL_checklstring(L, 2, &len);
  enet_uint8 channel = (enet_uint8)luaL_optinteger(L, 3, 0);
  enet_uint32 flags = lenet_check_flag(L, 4);
  ENetPacket *packet = enet_packet_create(data, len, flags);
  if (packet == NULL) return luaL_error(L, "Failed to create packet");
  /* A refused packet (not connected, bad channel, too large) is dropped silently; nobody holds it. */
  if (enet_peer_send(peer, channel, packet) < 0 && packet->referenceCount == 0) enet_packet_destroy(packet);
  return 0;
}

static int peer_receive(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  enet_uint8 channel = 0;
  ENetPacket *packet = enet_peer_receive(peer, &channel);
  if (packet == NULL) return 0;
  lua_pushlstring(L, (const char *)packet->data, packet->dataLength);
  enet_packet_destroy(packet);
  lua_pushinteger(L, channel);
  return 2;
}

static enet_uint32 opt_data(lua_State *L) { return (enet_uint32)luaL_optinteger(L, 2, 0); }

static int peer_disconnect(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  enet_peer_disconnect(peer, opt_data(L));
  return 0;
}

static int peer_disconnect_now(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  enet_peer_disconnect_now(peer, opt_data(L));
  return 0;
}

static int peer_disconnect_later(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  enet_peer_disconnect_later(peer, opt_data(L));
  return 0;
}

static int peer_reset(lua_State *L) {
  enet_peer_reset(check_peer(L, 1));
  return 0;
}

static int peer_ping(lua_State *L) {
  enet_peer_ping(check_peer(L, 1));
  return 0;
}

static int peer_ping_interval(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  if (!lua_isnoneornil(L, 2)) enet_peer_ping_interval(peer, (enet_uint32)luaL_checkinteger(L, 2));
  lua_pushinteger(L, peer->pingInterval);
  return 1;
}

static int peer_round_trip_time(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  if (!lua_isnoneornil(L, 2)) peer->roundTripTime = (enet_uint32)luaL_checkinteger(L, 2);
  lua_pushinteger(L, peer->roundTripTime);
  return 1;
}

static int peer_last_round_trip_time(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  if (!lua_isnoneornil(L, 2)) peer->lastRoundTripTime = (enet_uint32)luaL_checkinteger(L, 2);
  lua_pushinteger(L, peer->lastRoundTripTime);
  return 1;
}

/* Always applies: zero (or a missing value) selects the library default for that limit. */
static int peer_timeout(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  enet_uint32 limit = (enet_uint32)luaL_optinteger(L, 2, 0);
  enet_uint32 minimum = (enet_uint32)luaL_optinteger(L, 3, 0);
  enet_uint32 maximum = (enet_uint32)luaL_optinteger(L, 4, 0);
  enet_peer_timeout(peer, limit, minimum, maximum);
  lua_pushinteger(L, peer->timeoutLimit);
  lua_pushinteger(L, peer->timeoutMinimum);
  lua_pushinteger(L, peer->timeoutMaximum);
  return 3;
}

static int peer_throttle_configure(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  enet_uint32 interval = (enet_uint32)luaL_checkinteger(L, 2);
  enet_uint32 acceleration = (enet_uint32)luaL_checkinteger(L, 3);
  enet_uint32 deceleration = (enet_uint32)luaL_checkinteger(L, 4);
  enet_peer_throttle_configure(peer, interval, acceleration, deceleration);
  return 0;
}

static int peer_index(lua_State *L) {
  lua_pushinteger(L, (lua_Integer)check_live_peer(L, 1)->slot + 1);
  return 1;
}

static const char *const state_names[] = {
    "disconnected", "connecting", "acknowledging_connect", "connection_pending", "connection_succeeded",
    "connected", "disconnect_later", "disconnecting", "acknowledging_disconnect", "zombie"};

static int peer_state(lua_State *L) {
  ENetPeer *peer = check_peer(L, 1);
  unsigned state = (unsigned)peer->state;
  lua_pushstring(L, state < sizeof state_names / sizeof state_names[0] ? state_names[state] : "unknown");
  return 1;
}

static int peer_connect_id(lua_State *L) {
  lua_pushinteger(L, check_peer(L, 1)->connectID);
  return 1;
}

static int peer_tostring(lua_State *L) {
  lenet_push_address(L, &check_peer(L, 1)->address);
  return 1;
}

void lenet_register_peer(lua_State *L) {
  static const luaL_Reg methods[] = {
      {"send", peer_send},
      {"receive", peer_receive},
      {"disconnect", peer_disconnect},
      {"disconnect_now", peer_disconnect_now},
      {"disconnect_later", peer_disconnect_later},
      {"reset", peer_reset},
      {"ping", peer_ping},
      {"ping_interval", peer_ping_interval},
      {"round_trip_time", peer_round_trip_time},
      {"last_round_trip_time", peer_last_round_trip_time},
      {"timeout", peer_timeout},
      {"throttle_configure", peer_throttle_configure},
      {"index", peer_index},
      {"state", peer_state},
      {"connect_id", peer_connect_id},
      {NULL, NULL}};
  if (luaL_newmetatable(L, PEER_META)) {
    luaL_newlib(L, methods);
    lua_setfield(L, -2, "__index");
    lua_pushcfunction(L, peer_tostring);
    lua_setfield(L, -2, "__tostring");
  }
  lua_pop(L, 1);
}
