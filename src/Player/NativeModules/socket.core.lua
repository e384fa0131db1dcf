---@meta socket.core
-- require "socket.core": TCP and UDP sockets, DNS and timing (the system's LuaSocket core; its Lua
-- part, require "socket", is not built in).

---A TCP socket. A new one is a master; `connect` makes it a client, `listen` a server. Every method is
---there on each, and one that does not fit the state raises an error.
---@class socket.tcp
---@field class string "tcp{master}", "tcp{client}" or "tcp{server}"
local tcp = {}

---Waits for a client on a server (within the timeout).
---@return socket.tcp? client
---@return string? err "timeout" or the reason
function tcp:accept() end

---Binds a master to a local address and port ("*" for any address, 0 for any port).
---@param address string
---@param port integer
---@return integer? ok 1
---@return string? err
function tcp:bind(address, port) end

---Closes the socket.
---@return integer ok 1
function tcp:close() end

---Connects a master to a remote host; it becomes a client.
---@param address string
---@param port integer
---@return integer? ok 1
---@return string? err
function tcp:connect(address, port) end

---True when data is buffered for reading.
---@return boolean
function tcp:dirty() end

---"inet" or "inet6".
---@return string
function tcp:getfamily() end

---The operating system's descriptor.
---@return integer
function tcp:getfd() end

---The value of an option ("keepalive", "linger", "reuseaddr", "tcp-nodelay" ...).
---@param option string
---@return any value
---@return string? err
function tcp:getoption(option) end

---The remote address, port and family of a client.
---@return string? address
---@return integer? port
---@return string? family
function tcp:getpeername() end

---The local address, port and family.
---@return string? address
---@return integer? port
---@return string? family
function tcp:getsockname() end

---Bytes received, bytes sent and the age of the socket in seconds.
---@return integer received
---@return integer sent
---@return number age
function tcp:getstats() end

---The block and total timeouts in seconds (negative: none).
---@return number block
---@return number total
function tcp:gettimeout() end

---Makes a bound master a server.
---@param backlog integer? connections waiting at most (32 by default)
---@return integer? ok 1
---@return string? err
function tcp:listen(backlog) end

---Reads from a client: "*l" a line (the default), "*a" everything until closed, or a number of bytes;
---`prefix` goes before what is read.
---@param pattern string|integer?
---@param prefix string?
---@return string? data
---@return string? err "closed", "timeout" or the reason
---@return string? partial what was read before the error
function tcp:receive(pattern, prefix) end

---Writes bytes `i` to `j` of `data` to a client.
---@param data string
---@param i integer?
---@param j integer?
---@return integer? last the index of the last byte sent
---@return string? err
---@return integer? sentBeforeError
function tcp:send(data, i, j) end

---Sets the operating system's descriptor (for sockets made elsewhere).
---@param fd integer
function tcp:setfd(fd) end

---Sets an option ("keepalive", "linger", "reuseaddr", "tcp-nodelay" ...).
---@param option string
---@param value any?
---@return integer? ok 1
---@return string? err
function tcp:setoption(option, value) end

---As `connect`.
---@param address string
---@param port integer
---@return integer? ok 1
---@return string? err
function tcp:setpeername(address, port) end

---As `bind`.
---@param address string
---@param port integer
---@return integer? ok 1
---@return string? err
function tcp:setsockname(address, port) end

---Sets the counters `getstats` reports.
---@param received integer
---@param sent integer
---@param age number
---@return integer ok 1
function tcp:setstats(received, sent, age) end

---Sets a timeout in seconds for each blocking call ("b", the default) or for the whole call ("t"); nil
---or a negative value waits without limit.
---@param value number?
---@param mode string?
---@return integer ok 1
function tcp:settimeout(value, mode) end

---Shuts down a client's "both" (the default), "send" or "receive" side.
---@param mode string?
---@return integer ok 1
function tcp:shutdown(mode) end

---A UDP socket, unconnected or, after `setpeername`, connected.
---@class socket.udp
---@field class string "udp{unconnected}" or "udp{connected}"
local udp = {}

---Closes the socket.
---@return integer ok 1
function udp:close() end

---True when data is buffered for reading.
---@return boolean
function udp:dirty() end

---"inet" or "inet6".
---@return string
function udp:getfamily() end

---The operating system's descriptor.
---@return integer
function udp:getfd() end

---The value of an option ("broadcast", "dontroute", "reuseaddr", "ip-multicast-ttl" ...).
---@param option string
---@return any value
---@return string? err
function udp:getoption(option) end

---The peer's address, port and family of a connected socket.
---@return string? address
---@return integer? port
---@return string? family
function udp:getpeername() end

---The local address, port and family.
---@return string? address
---@return integer? port
---@return string? family
function udp:getsockname() end

---The timeout in seconds (negative: none).
---@return number
function udp:gettimeout() end

---Receives a datagram of at most `size` bytes (from the peer, when connected).
---@param size integer?
---@return string? datagram
---@return string? err
function udp:receive(size) end

---Receives a datagram and the address and port it came from.
---@param size integer?
---@return string? datagram
---@return string|integer|nil address the address, or the error
---@return integer? port
function udp:receivefrom(size) end

---Sends a datagram to the peer of a connected socket.
---@param datagram string
---@return integer? ok 1
---@return string? err
function udp:send(datagram) end

---Sends a datagram to an address and port from an unconnected socket.
---@param datagram string
---@param address string
---@param port integer
---@return integer? ok 1
---@return string? err
function udp:sendto(datagram, address, port) end

---Sets the operating system's descriptor.
---@param fd integer
function udp:setfd(fd) end

---Sets an option ("broadcast", "dontroute", "reuseaddr", "ip-multicast-ttl" ...).
---@param option string
---@param value any?
---@return integer? ok 1
---@return string? err
function udp:setoption(option, value) end

---Connects to a peer; "*" as the address disconnects.
---@param address string
---@param port integer?
---@return integer? ok 1
---@return string? err
function udp:setpeername(address, port) end

---Binds to a local address and port.
---@param address string
---@param port integer
---@return integer? ok 1
---@return string? err
function udp:setsockname(address, port) end

---Sets the timeout in seconds; nil or a negative value waits without limit.
---@param value number?
---@return integer ok 1
function udp:settimeout(value) end

---Name resolution.
---@class socket.dns
local dns = {}

---The address of a host name.
---@param name string
---@return string? address
---@return table|string resolved what was resolved, or the error
function dns.toip(name) end

---The canonical host name of an address or name.
---@param address string
---@return string? name
---@return table|string resolved what was resolved, or the error
function dns.tohostname(address) end

---This machine's host name.
---@return string
function dns.gethostname() end

---The addresses of a host name, each a table with `family` and `addr`.
---@param name string
---@return table? addresses
---@return string? err
function dns.getaddrinfo(name) end

---The host names and the service of an address and port.
---@param address string?
---@param port integer|string?
---@return table? names
---@return string? service or the error
function dns.getnameinfo(address, port) end

---@class socket.core
---@field _VERSION string
---@field _DATAGRAMSIZE integer the largest datagram `udp:receive` takes by default
---@field _SETSIZE integer the most sockets `select` watches
---@field _SOCKETINVALID integer the descriptor of no socket
---@field dns socket.dns
local socket = {}

---A new TCP master socket (IPv4).
---@return socket.tcp? master
---@return string? err
function socket.tcp() end

---A new TCP master socket for IPv4.
---@return socket.tcp? master
---@return string? err
function socket.tcp4() end

---A new TCP master socket for IPv6.
---@return socket.tcp? master
---@return string? err
function socket.tcp6() end

---A new unconnected UDP socket (IPv4).
---@return socket.udp? socket
---@return string? err
function socket.udp() end

---A new unconnected UDP socket for IPv4.
---@return socket.udp? socket
---@return string? err
function socket.udp4() end

---A new unconnected UDP socket for IPv6.
---@return socket.udp? socket
---@return string? err
function socket.udp6() end

---A TCP client connected to a host, bound first to a local address and port when given.
---@param address string
---@param port integer
---@param localAddress string?
---@param localPort integer?
---@param family string? "inet" or "inet6"
---@return socket.tcp? client
---@return string? err
function socket.connect(address, port, localAddress, localPort, family) end

---Seconds since the epoch, with fractions.
---@return number
function socket.gettime() end

---Waits `seconds`.
---@param seconds number
function socket.sleep(seconds) end

---Waits until sockets of `recvt` can be read or sockets of `sendt` written, at most `timeout` seconds.
---@param recvt table? sockets to read
---@param sendt table? sockets to write
---@param timeout number?
---@return table readable
---@return table writable
---@return string? err "timeout" when none became ready
function socket.select(recvt, sendt, timeout) end

---Its arguments after the first `d`.
---@param d integer
---@param ... any
---@return any ...
function socket.skip(d, ...) end

---A function that returns its arguments when the first is true, and otherwise calls `finalizer` and
---raises the second as an error that `socket.protect` turns back into nil, message.
---@param finalizer function?
---@return function
function socket.newtry(finalizer) end

---`func` made safe: errors raised through a `newtry` function become the results nil, message.
---@param func function
---@return function
function socket.protect(func) end

return socket
