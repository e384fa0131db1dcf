-- The TLS channel at work: asked through a call-in ({"cmd":"tls","port":N}), it opens a TCP socket to
-- 127.0.0.1:N, carries a MockSsl channel over it, sends one line and logs the server's answer. The
-- channel accepts the server only when its key matches the "tls" pin in game.json.
local socket = require "socket.core"

local probe = {}
local current

function probe.start(port)
  local tcp = assert(socket.tcp())
  local ok, err = tcp:connect("127.0.0.1", port)
  if not ok then
    Log.Warning("demo: tls connect failed: " .. tostring(err))
    return
  end
  tcp:settimeout(0)
  local ssl = MockSsl()
  ssl:Init("moonhost.demo")
  ssl:Send("hello moonhost\n")
  current = { tcp = tcp, ssl = ssl, reply = "" }
  Log.Info("demo: tls started on port " .. port)
end

local function finish(text)
  current.ssl:Destroy()
  current.tcp:close()
  current = nil
  Log.Info(text)
end

-- One pump per frame: encrypted bytes both ways, then whatever plaintext arrived.
function probe.update()
  if not current then return end
  local ok, err = pcall(function()
    current.ssl:Update()
    local out = current.ssl:MockServerRecv()
    if out then assert(current.tcp:send(out)) end
    local data, _, partial = current.tcp:receive(16384)
    local got = data or partial
    if got and #got > 0 then current.ssl:MockServerSend(got) end
    local plain = current.ssl:Recv()
    if plain then current.reply = current.reply .. plain end
  end)
  if not ok then
    finish("demo: tls failed: " .. tostring(err))
  elseif current.reply:find("\n", 1, true) then
    finish("demo: tls reply " .. current.reply:gsub("\n", ""))
  end
end

return probe
