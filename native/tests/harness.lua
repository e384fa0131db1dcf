-- A small test harness for the native module scripts. Each case reports one line:
--   "ok <name>" or "fail <name>: <message>", then "summary <passed> <failed>".
-- Standalone (lua5.3): lines go to stdout, the exit status is non-zero when a case failed, and the
-- modules come from the library named by MOONLUA_LIB. Embedded in the host's Lua state (the global
-- harness_lines is a table): lines are appended to it, `require` finds the modules through the
-- host's module opener, and nothing exits.
local harness = {}

local embedded = type(rawget(_G, "harness_lines")) == "table"
local lib = os.getenv("MOONLUA_LIB")
harness.library = embedded and rawget(_G, "MOONLUA_LIB") or lib

local function emit(line)
  if embedded then
    harness_lines[#harness_lines + 1] = line
  else
    print(line)
    io.stdout:flush()
  end
end

-- Informational lines ("# ...") that runners show but do not count.
function harness.note(text) emit("# " .. text) end

if lib and not embedded then
  for name, opener in pairs({ ["sproto.core"] = "luaopen_sproto_core", enet = "luaopen_enet" }) do
    package.preload[name] = function(...)
      local open = assert(package.loadlib(lib, opener))
      return open(...)
    end
  end
end

local passed, failed = 0, 0

function harness.case(name, fn)
  local ok, err = xpcall(fn, debug.traceback)
  if ok then
    passed = passed + 1
    emit("ok " .. name)
  else
    failed = failed + 1
    emit("fail " .. name .. ": " .. (tostring(err):gsub("\n", "\n    ")))
  end
end

function harness.finish()
  emit(string.format("summary %d %d", passed, failed))
  if not embedded then os.exit(failed == 0 and 0 or 1) end
end

-- "01 0a ff" <-> bytes
function harness.unhex(text)
  return (text:gsub("%s+", ""):gsub("..", function(h) return string.char(tonumber(h, 16)) end))
end

function harness.hex(bytes)
  return (bytes:gsub(".", function(c) return string.format("%02x ", c:byte()) end):gsub(" $", ""))
end

function harness.eq(actual, expected, what)
  if actual ~= expected then
    error(string.format("%s: expected %s, got %s", what or "value", tostring(expected), tostring(actual)), 2)
  end
end

function harness.eqhex(actual, expected_hex, what)
  local expected = harness.unhex(expected_hex)
  if actual ~= expected then
    error(string.format("%s:\n expected %s\n got      %s", what or "bytes", harness.hex(expected), harness.hex(actual)), 2)
  end
end

-- Deep equality of plain values (tables compared by contents, floats by value and subtype).
function harness.same(a, b)
  if type(a) ~= type(b) then return false end
  if type(a) == "number" then return a == b and math.type(a) == math.type(b) end
  if type(a) ~= "table" then return a == b end
  for k, v in pairs(a) do if not harness.same(v, b[k]) then return false end end
  for k in pairs(b) do if a[k] == nil then return false end end
  return true
end

local function show(v, depth)
  depth = depth or 0
  if type(v) == "string" then return string.format("%q", v) end
  if type(v) ~= "table" or depth > 4 then return tostring(v) .. (math.type(v) == "float" and "(f)" or "") end
  local parts = {}
  for k, x in pairs(v) do parts[#parts + 1] = "[" .. show(k, depth + 1) .. "]=" .. show(x, depth + 1) end
  table.sort(parts)
  return "{" .. table.concat(parts, ",") .. "}"
end
harness.show = show

function harness.same_or_fail(actual, expected, what)
  if not harness.same(actual, expected) then
    error(string.format("%s: expected %s, got %s", what or "table", show(expected), show(actual)), 2)
  end
end

-- Runs fn and demands an error whose message contains `text` (plain find); a table of texts demands
-- each of them (argument errors name the function as Lua sees it, so tests match around that name).
function harness.raises(text, fn, ...)
  local texts = type(text) == "table" and text or { text }
  local ok, err = pcall(fn, ...)
  local want = table.concat(texts, "' and '")
  if ok then error("expected an error containing '" .. want .. "', got success", 2) end
  for _, t in ipairs(texts) do
    if not tostring(err):find(t, 1, true) then
      error("expected an error containing '" .. want .. "', got '" .. tostring(err) .. "'", 2)
    end
  end
  return err
end

-- The two halves of a standard argument error.
function harness.argerror(n, text)
  return { "bad argument #" .. n .. " to '", "' (" .. text .. ")" }
end

return harness
