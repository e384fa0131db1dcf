---@meta enet
-- require "enet": reliable UDP connections, built into the host's native library. Opening it also
-- sets the global `enet`. Addresses are "host:port"; "*" stands for any address or port. A packet's
-- flag is "reliable" (the default), "unsequenced" or "unreliable".

---What `service` and `check_events` return.
---@class enet.event
---@field type string "connect", "disconnect" or "receive"
---@field peer enet.peer
---@field data string|integer the packet for "receive", else the number the other side gave
---@field channel integer? the channel of a "receive"

---One end of a connection.
---@class enet.peer
local peer = {}

---Queues a packet for the peer.
---@param data string
---@param channel integer? 0 by default
---@param flag string?
function peer:send(data, channel, flag) end

---A packet waiting from the peer and its channel; nothing when none waits.
---@return string? data
---@return integer? channel
function peer:receive() end

---Asks the peer to disconnect; a "disconnect" event follows.
---@param data integer? a number the peer receives with the event
function peer:disconnect(data) end

---Disconnects at once, without waiting for the peer.
---@param data integer?
function peer:disconnect_now(data) end

---Disconnects once the queued packets are sent.
---@param data integer?
function peer:disconnect_later(data) end

---Drops the connection without telling the peer.
function peer:reset() end

---Sends a ping to the peer.
function peer:ping() end

---The ping interval in milliseconds, set first when given.
---@param interval integer?
---@return integer
function peer:ping_interval(interval) end

---The mean round-trip time in milliseconds, set first when given.
---@param value integer?
---@return integer
function peer:round_trip_time(value) end

---The last round-trip time in milliseconds, set first when given.
---@param value integer?
---@return integer
function peer:last_round_trip_time(value) end

---Sets the timeouts in milliseconds (0 or nothing for the library's default) and returns them.
---@param limit integer?
---@param minimum integer?
---@param maximum integer?
---@return integer limit
---@return integer minimum
---@return integer maximum
function peer:timeout(limit, minimum, maximum) end

---Configures the throttle that adapts to the connection's packet loss.
---@param interval integer
---@param acceleration integer
---@param deceleration integer
function peer:throttle_configure(interval, acceleration, deceleration) end

---The peer's slot in its host, from 1.
---@return integer
function peer:index() end

---"disconnected", "connecting", "acknowledging_connect", "connection_pending", "connection_succeeded",
---"connected", "disconnect_later", "disconnecting", "acknowledging_disconnect" or "zombie".
---@return string
function peer:state() end

---The number that tells this connection from earlier ones in the same slot.
---@return integer
function peer:connect_id() end

---A host: a socket with its peers.
---@class enet.host
local host = {}

---Sends and receives for up to `timeout` milliseconds (0 by default) and returns the first event.
---@param timeout integer?
---@return enet.event?
function host:service(timeout) end

---An event already received, without sending or waiting.
---@return enet.event?
function host:check_events() end

---Starts connecting to a host; a "connect" event follows.
---@param address string
---@param channels integer? 1 by default
---@param data integer? a number the other side receives with its event
---@return enet.peer
function host:connect(address, channels, data) end

---Compresses packets with the range coder from now on; false when it cannot.
---@return boolean
function host:compress_with_range_coder() end

---Sends the queued packets now.
function host:flush() end

---Queues a packet for every peer.
---@param data string
---@param channel integer?
---@param flag string?
function host:broadcast(data, channel, flag) end

---Limits the channels of new connections.
---@param limit integer
function host:channel_limit(limit) end

---Limits the bandwidth in bytes per second (0: none); outgoing is incoming when left out.
---@param incoming integer
---@param outgoing integer?
function host:bandwidth_limit(incoming, outgoing) end

---The host's own address, "a.b.c.d:port".
---@return string
function host:get_socket_address() end

---Closes the host and its connections; the peers cannot be used after.
function host:destroy() end

---Bytes sent so far.
---@return integer
function host:total_sent_data() end

---Bytes received so far.
---@return integer
function host:total_received_data() end

---The host's clock in milliseconds at the last service.
---@return integer
function host:service_time() end

---The number of peer slots.
---@return integer
function host:peer_count() end

---The peer in slot `index`, from 1.
---@param index integer
---@return enet.peer
function host:get_peer(index) end

---@class enet
enet = {}

---A host bound to `address`, or unbound (a client only) without one.
---@param address string?
---@param peers integer? slots for connections, 64 by default
---@param channels integer? channels per connection, 1 by default
---@param incoming integer? bandwidth in bytes per second, 0 for no limit
---@param outgoing integer?
---@return enet.host? host
---@return string? err
function enet.host_create(address, peers, channels, incoming, outgoing) end

---The version of the ENet library, "1.3.17".
---@return string
function enet.linked_version() end

return enet
