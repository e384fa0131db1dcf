-- sproto.core fuzz: random byte strings and bit-flipped valid encodings fed to decode, unpack and
-- newproto must either succeed or raise one of the known errors, never crash. Seeded and bounded:
-- SPROTO_FUZZ_SEED and SPROTO_FUZZ_CASES override the defaults; a time budget caps slow builds.
local h = require "harness"
local fx = require "sproto_fixtures"
local core = require "sproto.core"

local seed = tonumber(os.getenv("SPROTO_FUZZ_SEED")) or 20261223
local cases = tonumber(os.getenv("SPROTO_FUZZ_CASES")) or 50000
local budget = tonumber(os.getenv("SPROTO_FUZZ_SECONDS")) or 20

-- xorshift64*, so a seed replays the same cases on every platform
local state = seed ~ 0x2545F4914F6CDD1D
local function step()
  state = state ~ (state >> 12)
  state = state ~ (state << 25)
  state = state ~ (state >> 27)
  return state * 0x2545F4914F6CDD1D
end
local function rand(n) return (step() >> 33) % n end

local function random_bytes(n)
  local t = {}
  for i = 1, n do t[i] = string.char(rand(256)) end
  return table.concat(t)
end

local function mutate(s)
  local kind = rand(4)
  if kind == 0 or #s == 0 then -- flip 1..3 bits
    local b = { s:byte(1, -1) }
    if #b == 0 then return random_bytes(rand(8)) end
    for _ = 1, 1 + rand(3) do
      local i = 1 + rand(#b)
      b[i] = b[i] ~ (1 << rand(8))
    end
    return string.char(table.unpack(b))
  elseif kind == 1 then -- truncate
    return s:sub(1, rand(#s))
  elseif kind == 2 then -- overwrite a byte with an extreme value
    local i = 1 + rand(#s)
    local v = ({ 0, 0xff, 0x7f, 0x80, 1 })[1 + rand(5)]
    return s:sub(1, i - 1) .. string.char(v) .. s:sub(i + 1)
  else -- insert random bytes
    local i = rand(#s + 1)
    return s:sub(1, i) .. random_bytes(1 + rand(6)) .. s:sub(i + 1)
  end
end

local known_errors = { "decode error", "Can't find main index", "Can't find key field", "Can't find value field",
  "The table is too deep", "Invalid unpack stream" }
local function expect_known(ok, err, what, input)
  if ok then return end
  for _, text in ipairs(known_errors) do
    if tostring(err):find(text, 1, true) then return end
  end
  error(string.format("%s raised an unexpected error '%s' for %s (seed %d)", what, tostring(err), h.hex(input), seed))
end

local schemas = {
  { fx.wire, { "Person", "Data" } },
  { fx.ab, { "AddressBook", "Person", "Person.PhoneNumber" } },
  { fx.rpc, { "package", "foobar.request", "foobar.response", "foo.response" } },
  { fx.s_binary(), { "S", "N" } },
}
local types = {}
for _, s in ipairs(schemas) do
  local sp = assert(core.newproto(s[1]))
  for _, name in ipairs(s[2]) do types[#types + 1] = assert(core.querytype(sp, name)) end
end

local S = types[#types - 1]
local corpus = {}
for _, v in ipairs({
  { i = 1 << 40, b = true, s = "text", d = 2.5, ai = { 1, -1, 1 << 33 }, ab = { true, false }, as = { "", "x" },
    n = { k = 3, v = "n" }, an = { { k = 1 }, { v = "w" } }, dec = 1.25, adec = { 1, 2.5 }, m = { { k = 4, v = "m" } },
    mm = { [5] = "five", [6] = "six" }, bin = "\0\1\2", big = 70000 },
  { m = { { k = 1 }, { k = 2, v = "two" } }, mm = { [1] = "" } },
  { an = { { k = 1, v = string.rep("a", 40) }, {}, { k = -5 } }, ai = {} },
}) do
  corpus[#corpus + 1] = core.encode(S, v)
end
corpus[#corpus + 1] = h.unhex("04 00 00 00 52 00 01 00 00 00 03 00 00 00 42 6f 62 26 00 00 00 0f 00 00 00 02 00 00 00"
  .. "1c 00 05 00 00 00 41 6c 69 63 65 0f 00 00 00 02 00 00 00 0c 00 05 00 00 00 43 61 72 6f 6c")

local started = os.clock()
local function within_budget() return os.clock() - started < budget end

h.case("random bytes and mutated encodings decode or raise", function()
  local decoded, raised, n = 0, 0, 0
  while n < cases and within_budget() do
    n = n + 1
    local input
    if rand(3) == 0 then input = random_bytes(rand(48)) else input = mutate(corpus[1 + rand(#corpus)]) end
    for _, st in ipairs(types) do
      local ok, err = pcall(core.decode, st, input)
      expect_known(ok, err, "decode", input)
      if ok then decoded = decoded + 1 else raised = raised + 1 end
    end
    local ok, err = pcall(core.unpack, input)
    expect_known(ok, err, "unpack", input)
  end
  h.note(string.format("%d inputs (seed %d): %d decodes, %d raised", n, seed, decoded, raised))
  assert(n >= 1000, "too few cases within the time budget: " .. n)
  assert(decoded > 0 and raised > 0, "the fuzz should reach both outcomes")
end)

h.case("mutated packed streams unpack or raise; packing round-trips", function()
  local n = 0
  while n < cases and within_budget() do
    n = n + 1
    local raw = rand(2) == 0 and random_bytes(rand(40)) or corpus[1 + rand(#corpus)]
    local packed = core.pack(raw)
    local unpacked = core.unpack(packed)
    assert(unpacked:sub(1, #raw) == raw and #unpacked == (#raw + 7) // 8 * 8 and not unpacked:sub(#raw + 1):find("[^\0]"),
      "round trip failed for " .. h.hex(raw))
    local bad = mutate(packed)
    local ok, err = pcall(core.unpack, bad)
    expect_known(ok, err, "unpack", bad)
  end
  h.note(string.format("%d pack round trips (seed %d)", n, seed))
  assert(n >= 1000, "too few cases within the time budget: " .. n)
end)

-- Random values of S: well-typed ones must come back equal; a wrong-typed field must raise one of
-- the value errors.
-- inline, 4-byte and 8-byte integers alike, with their edges
local function random_int()
  local kind = rand(4)
  if kind == 0 then return rand(0x7fff) end
  if kind == 1 then return rand(0x80000000) - rand(0x80000000) end
  if kind == 2 then return step() end
  return ({ 32766, 32767, -1, 0x7fffffff, -0x80000000, 0x80000000, -0x80000001, math.mininteger, math.maxinteger })[1 + rand(9)]
end
local function random_string() return random_bytes(rand(12)) end
local function random_list(gen)
  local t = {}
  for i = 1, rand(5) do t[i] = gen() end
  return t
end
local function random_n()
  local n = {}
  if rand(2) == 0 then n.k = random_int() end
  if rand(2) == 0 then n.v = random_string() end
  return n
end
local generators = {
  i = random_int, b = function() return rand(2) == 0 end, s = random_string,
  d = function() return (rand(2000001) - 1000000) / 64 end,
  ai = function() return random_list(random_int) end,
  ab = function() return random_list(function() return rand(2) == 0 end) end,
  as = function() return random_list(random_string) end,
  n = random_n, an = function() return random_list(random_n) end,
  dec = function() return (rand(2000001) - 1000000) / 1000 end,
  adec = function() return random_list(function() return (rand(20001) - 10000) / 100 end) end,
  m = function()
    local m = {}
    for _ = 1, rand(4) do
      local k = random_int()
      m[k] = { k = k, v = random_string() }
    end
    return m
  end,
  mm = function()
    local m = {}
    for _ = 1, rand(4) do m[random_int()] = random_string() end
    return m
  end,
  bin = random_string, big = random_int,
}
local field_names = {}
for name in pairs(generators) do field_names[#field_names + 1] = name end
table.sort(field_names)
local wrong_values = { {}, "text", 1.5, true, 7 }
local value_errors = { "is not an integer", "is not a boolean", "is not a string", "should be a table",
  "attempt to index" }

h.case("random values encode and decode back", function()
  local n, rejected = 0, 0
  while n < cases // 5 and within_budget() do
    n = n + 1
    local value = {}
    for _, name in ipairs(field_names) do
      if rand(3) == 0 then value[name] = generators[name]() end
    end
    local wrong = rand(8) == 0 and field_names[1 + rand(#field_names)]
    if wrong then value[wrong] = wrong_values[1 + rand(#wrong_values)] end
    local ok, bytes = pcall(core.encode, S, value)
    if ok then
      local back, used = core.decode(S, bytes)
      h.eq(used, #bytes, "bytes consumed")
      if not wrong then h.same_or_fail(back, value, "round trip (seed " .. seed .. ")") end
      h.same_or_fail(core.decode(S, core.unpack(core.pack(bytes))), back, "through packing")
    else
      assert(wrong, "a well-typed value failed to encode: " .. tostring(bytes))
      local known = false
      for _, text in ipairs(value_errors) do known = known or tostring(bytes):find(text, 1, true) ~= nil end
      assert(known, "unexpected encode error: " .. tostring(bytes))
      rejected = rejected + 1
    end
  end
  h.note(string.format("%d random values (seed %d): %d rejected", n, seed, rejected))
  assert(n >= 1000, "too few cases within the time budget: " .. n)
end)

h.case("mutated schema binaries load or give no values", function()
  local n, loaded = 0, 0
  while n < cases // 4 and within_budget() do
    n = n + 1
    local s = schemas[1 + rand(#schemas)]
    local bin = mutate(s[1])
    local sp = core.newproto(bin)
    if sp then
      loaded = loaded + 1
      for _, name in ipairs(s[2]) do
        local st = core.querytype(sp, name)
        if st then
          -- any Lua error is acceptable here; the point is that nothing crashes
          pcall(core.encode, st, core.default(st))
          local ok, err = pcall(core.decode, st, corpus[1 + rand(#corpus)])
          expect_known(ok, err, "decode with a mutated schema", bin)
        end
      end
      for tag = 0, 5 do core.protocol(sp, tag) end
      core.deleteproto(sp)
    end
  end
  h.note(string.format("%d mutated schemas (seed %d): %d loaded", n, seed, loaded))
  assert(loaded > 0, "some mutations should still load")
end)

h.finish()
