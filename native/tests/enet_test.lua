-- enet over libenet on 127.0.0.1 only. Servers bind "127.0.0.1:*" and clients read the port back, so
-- parallel runs never collide; every wait is a bounded service loop.
local h = require "harness"
local enet = require "enet"

-- Services every host until done() holds; fails after `rounds` rounds of up to 5 ms each.
local function pump(hosts, done, rounds, what)
  for _ = 1, rounds or 600 do
    for _, host in ipairs(hosts) do
      local event = host.host:service(5)
      while event do
        host.events[#host.events + 1] = event
        if host.on then host.on(event) end
        event = host.host:check_events()
      end
    end
    if done() then return end
  end
  error("timed out waiting for " .. (what or "the network"), 2)
end

-- Services every host for a fixed number of rounds, recording what arrives.
local function settle(hosts, rounds)
  local i = 0
  pump(hosts, function() i = i + 1; return i >= rounds end, rounds)
end

local function node(host, on) return { host = host, events = {}, on = on } end

local function server(peers, channels)
  local host = assert(enet.host_create("127.0.0.1:*", peers, channels))
  local address = host:get_socket_address()
  return host, address
end

local function count(events, type)
  local n = 0
  for _, e in ipairs(events) do if e.type == type then n = n + 1 end end
  return n
end

local function connected_pair(channels, data)
  local s, address = server(nil, channels)
  local srv = node(s)
  local cli = node(assert(enet.host_create()))
  local peer = cli.host:connect(address, channels, data)
  pump({ srv, cli }, function() return count(srv.events, "connect") == 1 and count(cli.events, "connect") == 1 end,
    nil, "the connection")
  return srv, cli, peer
end

h.case("module surface", function()
  h.eq(rawget(_G, "enet"), enet, "the global is set")
  h.eq(type(enet.host_create), "function")
  h.eq(enet.linked_version(), "1.3.17")
  local reg = debug.getregistry()
  assert(type(reg.enet_host.__index) == "table" and type(reg.enet_host.__gc) == "function")
  assert(type(reg.enet_peer.__index) == "table" and type(reg.enet_peer.__tostring) == "function")
end)

h.case("address errors", function()
  for _, row in ipairs({
    { "", "Failed to parse address" }, { ":", "Failed to parse address" }, { ":1234", "Failed to parse address" },
    { "localhost", "Missing port in address" }, { "localhost:", "Missing port in address" },
    { 5, "Missing port in address" }, { string.rep("a", 128) .. ":1", "Hostname too long" },
    { "localhost:" .. string.rep("1", 32), "Hostname too long" }, { "bad..name:1", "Failed to resolve host name" },
  }) do
    h.raises(row[2], enet.host_create, row[1])
  end
  local client = enet.host_create()
  h.raises("Missing port in address", client.connect, client, "127.0.0.1")
  h.raises(h.argerror(2, "string expected, got no value"), client.connect, client)
  client:destroy()
end)

h.case("host_create limits and failure result", function()
  local r, msg = enet.host_create(nil, 4096)
  h.eq(r, nil); h.eq(msg, "enet: failed to create host (already listening?)")
  r, msg = enet.host_create(nil, -1)
  h.eq(r, nil); h.eq(msg, "enet: failed to create host (already listening?)")
  local listening = assert(enet.host_create("127.0.0.1:*"))
  r, msg = enet.host_create(listening:get_socket_address())
  h.eq(r, nil, "a port already bound"); h.eq(msg, "enet: failed to create host (already listening?)")
  listening:destroy()
  local none = assert(enet.host_create(nil, 0))
  h.eq(none:peer_count(), 0)
  h.raises("Failed to create peer", none.connect, none, "127.0.0.1:1")
  none:destroy()
  local host = assert(enet.host_create(nil, nil, 0))
  h.eq(host:peer_count(), 64, "nil keeps the default peer count")
  h.eq(host:service_time(), 0)
  h.eq(host:get_socket_address(), "0.0.0.0:0", "an unbound client")
  h.eq(host:compress_with_range_coder(), true)
  h.raises("number has no integer representation", enet.host_create, nil, 1.5)
  host:destroy()
end)

h.case("socket addresses and port truncation", function()
  local probe = assert(enet.host_create("127.0.0.1:*"))
  local port = tonumber(probe:get_socket_address():match(":(%d+)$"))
  probe:destroy()
  assert(port > 0)
  local wrapped = "127.0.0.1:" .. (port + 65536)
  local srv = node((assert(enet.host_create(wrapped), "the freed port binds again")))
  h.eq(srv.host:get_socket_address(), "127.0.0.1:" .. port, "ports wrap to 16 bits")
  -- a handshake through the wrapped port: both sides connect, the server hears "Hello World"
  local cli = node(assert(enet.host_create()))
  local peer = cli.host:connect(wrapped)
  pump({ srv, cli }, function() return count(cli.events, "connect") == 1 and count(srv.events, "connect") == 1 end,
    nil, "the handshake")
  peer:send("Hello World")
  pump({ srv, cli }, function() return count(srv.events, "receive") == 1 end, nil, "the greeting")
  h.eq(srv.events[#srv.events].data, "Hello World")
  srv.host:destroy(); cli.host:destroy()
  local any = assert(enet.host_create("*:" .. port))
  h.eq(any:get_socket_address(), "0.0.0.0:" .. port, "* binds every address")
  any:destroy()
  local lo = assert(enet.host_create("localhost:" .. port .. "junk"))
  h.eq(lo:get_socket_address(), "127.0.0.1:" .. port, "trailing junk after the digits is ignored")
  lo:destroy()
  local client = assert(enet.host_create())
  h.eq(tostring(client:connect("127.0.0.1:112344")), "127.0.0.1:46808")
  h.eq(tostring(client:connect("127.0.0.1:x")), "127.0.0.1:0")
  client:destroy()
end)

h.case("echo pair with connect and disconnect data", function()
  local s, address = server()
  local srv = node(s, function(event)
    if event.type == "receive" then event.peer:send(event.data, event.channel) end
  end)
  local cli = node(assert(enet.host_create()))
  local peer = cli.host:connect(address, 1, 42)
  h.eq(peer:state(), "connecting")
  pump({ srv, cli }, function() return #cli.events > 0 end, nil, "connect")
  local connect = cli.events[1]
  h.eq(connect.type, "connect")
  h.eq(connect.peer, peer, "the event carries the connect peer")
  h.eq(connect.data, 0, "the connecting side sees 0")
  h.eq(peer:state(), "connected")
  peer:send("hello world")
  pump({ srv, cli }, function() return count(cli.events, "receive") == 1 end, nil, "the echo")
  local echo = cli.events[#cli.events]
  h.same_or_fail({ type = echo.type, data = echo.data, channel = echo.channel, same = echo.peer == peer },
    { type = "receive", data = "hello world", channel = 0, same = true })
  h.eq(srv.events[1].type, "connect")
  h.eq(srv.events[1].data, 42, "the accepting side sees the connector's data")
  local remote = srv.events[1].peer
  h.eq(srv.events[2].peer, remote, "one object per slot")
  h.eq(remote:index(), 1)
  h.eq(s:get_peer(remote:index()), remote)
  assert(cli.host:total_sent_data() > 0 and cli.host:total_received_data() > 0)
  assert(cli.host:service_time() > 0)
  assert(type(peer:connect_id()) == "number" and peer:connect_id() == remote:connect_id())
  peer:disconnect(7)
  cli.host:flush()
  pump({ srv }, function() return count(srv.events, "disconnect") == 1 end, nil, "the disconnect")
  h.eq(srv.events[#srv.events].data, 7)
  h.eq(srv.events[#srv.events].peer, remote)
  s:destroy(); cli.host:destroy()
end)

h.case("two channels", function()
  local srv, cli, peer = connected_pair(2)
  srv.on = function(event)
    if event.type == "receive" and event.channel == 1 then event.peer:send(event.data, 1) end
  end
  peer:send("on zero", 0)
  peer:send("on one", 1)
  pump({ srv, cli }, function() return count(srv.events, "receive") == 2 and count(cli.events, "receive") >= 1 end,
    nil, "both channels")
  settle({ srv, cli }, 10)
  local got = {}
  for _, e in ipairs(cli.events) do if e.type == "receive" then got[#got + 1] = e.channel .. ":" .. e.data end end
  h.eq(table.concat(got, ","), "1:on one", "only channel 1 comes back")
  -- an invalid channel is dropped silently
  peer:send("nowhere", 5)
  srv.host:destroy(); cli.host:destroy()
end)

h.case("unreliable sends stay in order", function()
  local srv, cli, peer = connected_pair(2)
  for i = 0, 100 do peer:send(tostring(i), 1, "unreliable") end
  peer:send("done", 1, "reliable")
  pump({ srv, cli }, function()
    local last = srv.events[#srv.events]
    return last.type == "receive" and last.data == "done"
  end, nil, "the unreliable run")
  local previous = -1
  local n = 0
  for _, e in ipairs(srv.events) do
    if e.type == "receive" and e.data ~= "done" then
      local v = tonumber(e.data)
      assert(v > previous, "sequenced delivery")
      previous = v
      n = n + 1
    end
  end
  assert(n > 0, "some unreliable packets arrive on loopback")
  srv.host:destroy(); cli.host:destroy()
end)

h.case("broadcast reaches every connected client", function()
  local s, address = server()
  local srv = node(s)
  local clients = { node(assert(enet.host_create())), node(assert(enet.host_create())) }
  for _, c in ipairs(clients) do c.host:connect(address) end
  local all = { srv, clients[1], clients[2] }
  pump(all, function() return count(srv.events, "connect") == 2 end, nil, "two clients")
  s:broadcast("news", 0, "reliable")
  pump(all, function() return count(clients[1].events, "receive") == 1 and count(clients[2].events, "receive") == 1 end,
    nil, "the broadcast")
  h.eq(clients[2].events[#clients[2].events].data, "news")
  h.raises("Unknown packet flag: loud", s.broadcast, s, "x", 0, "loud")
  s:destroy(); clients[1].host:destroy(); clients[2].host:destroy()
end)

h.case("disconnect_now and reset raise no local event", function()
  local srv, cli, peer = connected_pair(1)
  peer:disconnect_now(3)
  h.eq(peer:state(), "disconnected", "at once")
  pump({ srv, cli }, function() return count(srv.events, "disconnect") == 1 end, nil, "the remote disconnect")
  h.eq(srv.events[#srv.events].data, 3)
  h.eq(count(cli.events, "disconnect"), 0, "no local disconnect event")
  local peer2 = cli.host:connect(srv.host:get_socket_address())
  pump({ srv, cli }, function() return count(cli.events, "connect") == 2 end, nil, "the second connection")
  peer2:reset()
  h.eq(peer2:state(), "disconnected")
  settle({ cli }, 10)
  h.eq(count(cli.events, "disconnect"), 0, "no event after reset")
  h.eq(select("#", cli.host:service(0)), 0, "no event gives no values")
  srv.host:destroy(); cli.host:destroy()
end)

h.case("get_peer gives each slot's one object", function()
  local host = assert(enet.host_create(nil, 3))
  local peer = host:connect("127.0.0.1:9")
  h.eq(host:get_peer(peer:index()), peer)
  h.eq(host:get_peer(3), host:get_peer(3))
  h.eq(host:get_peer(3):state(), "disconnected")
  h.eq(tostring(host:get_peer(3)), "0.0.0.0:0")
  h.raises(h.argerror(2, "Invalid peer index"), host.get_peer, host, 0)
  h.raises(h.argerror(2, "Invalid peer index"), host.get_peer, host, 4)
  local other = assert(enet.host_create(nil, 3))
  assert(other:get_peer(1) ~= host:get_peer(1), "the cache is per host")
  host:destroy(); other:destroy()
end)

h.case("peer settings", function()
  local host = assert(enet.host_create())
  local peer = host:connect("127.0.0.1:9", 1)
  h.eq(peer:ping_interval(), 500)
  h.eq(peer:ping_interval(200), 200)
  h.eq(peer:ping_interval(0), 500, "0 restores the default")
  h.eq(peer:round_trip_time(), 500)
  h.eq(peer:round_trip_time(20), 20)
  h.eq(peer:last_round_trip_time(), 500)
  h.eq(peer:last_round_trip_time(30), 30)
  h.eq(table.concat({ peer:timeout(1, 2, 3) }, " "), "1 2 3")
  h.eq(table.concat({ peer:timeout(nil, nil, 9) }, " "), "32 5000 9")
  h.eq(table.concat({ peer:timeout() }, " "), "32 5000 30000")
  peer:throttle_configure(1000, 2, 2)
  h.raises(h.argerror(4, "number expected, got no value"), peer.throttle_configure, peer, 1, 2)
  h.raises("Unknown packet flag: sometimes", peer.send, peer, "x", 0, "sometimes")
  peer:send(12345) -- not connected yet: dropped silently, numbers coerced
  h.eq(select("#", peer:receive()), 0)
  peer:ping()
  peer:disconnect_later()
  h.raises(h.argerror(1, "enet_host expected, got enet_peer"), host.flush, peer)
  h.raises(h.argerror(1, "enet_peer expected, got enet_host"), peer.state, host)
  host:channel_limit(0)
  host:bandwidth_limit(1000)
  host:bandwidth_limit(1000, nil)
  host:destroy()
end)

h.case("destroyed hosts and their peers", function()
  local host = assert(enet.host_create("127.0.0.1:*"))
  local address = host:get_socket_address()
  local peer = host:connect("127.0.0.1:9")
  host:destroy()
  host:destroy()
  h.raises("Tried to index a nil host!", host.connect, host, "127.0.0.1:9")
  h.raises("Tried to index a nil host!", host.service, host)
  h.raises("Tried to index a nil host!", host.get_peer, host, 1)
  for _, method in ipairs({ "state", "index", "send", "disconnect", "reset", "ping", "timeout", "connect_id" }) do
    h.raises("Cannot use the peer: its host was destroyed.", peer[method], peer, "x")
  end
  h.raises("Cannot use the peer: its host was destroyed.", tostring, peer)
  assert(enet.host_create(address), "destroy frees the port"):destroy()
end)

h.case("collection of live and destroyed hosts", function()
  local address
  do
    local live = assert(enet.host_create("127.0.0.1:*"))
    address = live:get_socket_address()
  end
  collectgarbage(); collectgarbage()
  local again = assert(enet.host_create(address), "a collected host frees its port")
  again:destroy()
  again = nil
  collectgarbage(); collectgarbage()
  -- a peer keeps its host alive
  local keeper = assert(enet.host_create(nil, 2))
  local peer = keeper:connect("127.0.0.1:9")
  keeper = nil
  collectgarbage(); collectgarbage()
  h.eq(peer:state(), "connecting")
  h.eq(peer:index(), 1)
  peer = nil
  collectgarbage(); collectgarbage()
  for _ = 1, 20 do enet.host_create(nil, 1):connect("127.0.0.1:9") end
  collectgarbage(); collectgarbage()
end)

h.finish()
