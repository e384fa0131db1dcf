/* The Lua binding of ENet: host and peer objects and what their files share. */
#ifndef MOONLUA_ENET_LENET_H
#define MOONLUA_ENET_LENET_H

#include <enet/enet.h>
#include <lua.h>

#define HOST_META "enet_host"
#define PEER_META "enet_peer"

/* A host object owns its ENet host; host is NULL once destroyed. Its user value is the weak-valued
 * cache of its peer objects, indexed by 1-based slot. */
struct lhost {
  ENetHost *host;
};

/* A peer object names a slot of its host and owns nothing. Its user value is the host object, so a
 * peer keeps its host alive; once the host is destroyed every peer method raises. */
struct lpeer {
  struct lhost *owner;
  size_t slot;
};

/* Parses "host:port" (host "*" = any address, port "*" = any port); raises on a bad address. */
void lenet_parse_address(lua_State *L, const char *text, ENetAddress *address);
/* Pushes "a.b.c.d:port". */
void lenet_push_address(lua_State *L, const ENetAddress *address);
/* Parses a packet flag name; raises on an unknown one. */
enet_uint32 lenet_check_flag(lua_State *L, int idx);

/* The host object at idx, raising for a destroyed one. */
struct lhost *lenet_check_host(lua_State *L, int idx);
/* Pushes the one peer object of the slot `peer` of the host object at host_idx. */
void lenet_push_peer(lua_State *L, int host_idx, ENetPeer *peer);

void lenet_register_host(lua_State *L);
void lenet_register_peer(lua_State *L);

#endif
