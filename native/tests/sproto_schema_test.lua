-- sproto.core: loading schema binaries, lookups, defaults, save slots and argument errors.
local h = require "harness"
local builder = require "schema_builder"
local fx = require "sproto_fixtures"
local core = require "sproto.core"

h.case("module has exactly the twelve functions", function()
  local names = {}
  for k, v in pairs(core) do
    assert(type(v) == "function", k)
    names[#names + 1] = k
  end
  table.sort(names)
  h.eq(table.concat(names, " "), "decode default deleteproto dumpproto encode loadproto newproto pack protocol "
    .. "querytype saveproto unpack")
end)

h.case("builder reproduces the parser's bytes", function()
  h.eq(builder.build(fx.wire_types()), fx.wire, "wire")
  h.eq(builder.build(fx.ab_types()), fx.ab, "ab")
  h.eq(builder.build(fx.rpc_schema()), fx.rpc, "rpc")
  h.eqhex(builder.build({ { name = "A", fields = { { "x", 0, "integer" } } } }),
    "01 00 00 00 26 00 00 00 22 00 00 00 02 00 00 00 00 00 01 00 00 00 41 13 00 00 00 0f 00 00 00"
    .. "04 00 00 00 02 00 01 00 02 00 01 00 00 00 78", "A")
  h.eqhex(builder.build({}), "00 00", "empty")
  h.eqhex(builder.build({ { name = "E" } }), "01 00 00 00 0d 00 00 00 09 00 00 00 01 00 00 00 01 00 00 00 45", "E")
end)

h.case("the three reference schemas answer type lookups", function()
  for _, row in ipairs({
    { fx.wire, { "Data", "Person" }, "Person.PhoneNumber" },
    { fx.ab, { "AddressBook", "Person", "Person.PhoneNumber" }, "PhoneNumber" },
    { fx.rpc, { "foo.response", "foobar.request", "foobar.response", "package" }, "foo" },
  }) do
    local sp = assert(core.newproto(row[1]))
    h.eq(type(sp), "userdata")
    h.eq(getmetatable(sp), nil, "handles have no metatable")
    local seen = {}
    for _, name in ipairs(row[2]) do
      local t = core.querytype(sp, name)
      assert(t, name)
      assert(not seen[t], "distinct handles")
      seen[t] = true
      h.eq(core.querytype(sp, name), t, "stable handle for " .. name)
    end
    h.eq(select("#", core.querytype(sp, row[3])), 0, "unknown type gives no values")
    core.deleteproto(sp)
  end
end)

h.case("protocol lookups by tag and by name", function()
  local sp = assert(core.newproto(fx.rpc))
  local req, resp, fooresp = core.querytype(sp, "foobar.request"), core.querytype(sp, "foobar.response"),
    core.querytype(sp, "foo.response")
  local function check(key, other, r, s)
    local n = select("#", core.protocol(sp, key))
    h.eq(n, 3, "result count for " .. tostring(key))
    local a, b, c = core.protocol(sp, key)
    h.eq(a, other, "identifier for " .. tostring(key))
    h.eq(b, r, "request for " .. tostring(key))
    h.eq(c, s, "response for " .. tostring(key))
  end
  check(1, "foobar", req, resp)
  check("foobar", 1, req, resp)
  check(2, "foo", nil, fooresp)
  check(4, "blackhole", nil, nil)
  check("blackhole", 4, nil, nil)
  local _, r, confirm = core.protocol(sp, "bar")
  h.eq(r, nil)
  h.eq(type(confirm), "userdata", "response nil is the NULL handle")
  h.eq(tostring(confirm), "userdata: (nil)")
  h.eq(math.type((core.protocol(sp, "bar"))), "integer")
  h.eq(select("#", core.protocol(sp, 9)), 0, "unknown tag")
  h.eq(select("#", core.protocol(sp, "nope")), 0, "unknown name")
  h.eq(select("#", core.protocol(sp, "1")), 0, "a numeric string is a name")
  h.eq(select("#", core.protocol(sp, 1.5)), 0, "a non-integral float reads as tag 0")
  h.eq((core.protocol(sp, 3.0)), "bar", "an integral float is a tag")
  h.raises(h.argerror(2, "Should be number or string"), core.protocol, sp, {})
  core.deleteproto(sp)
end)

h.case("protocol element variants load", function()
  local proto = builder.build({ { name = "T", fields = { { "x", 0, "integer" } } } },
    { { "p", 5, request = "T" }, { "q", 7, request = "T", confirm = true } })
  -- request only and request plus "response nil" as the parser lays them out
  assert(proto:find(h.unhex("03 00 00 00 0c 00 02 00"), 1, true))
  assert(proto:find(h.unhex("05 00 00 00 10 00 02 00 01 00 04 00"), 1, true))
  local sp = assert(core.newproto(proto))
  local t = core.querytype(sp, "T")
  local name, r, s = core.protocol(sp, 5)
  h.eq(name, "p"); h.eq(r, t); h.eq(s, nil)
  name, r, s = core.protocol(sp, 7)
  h.eq(name, "q"); h.eq(r, t); h.eq(tostring(s), "userdata: (nil)")
  core.deleteproto(sp)
end)

-- Malformed schema binaries: each must give no values.
local bad = {
  { "garbage", "garbage" },
  { "empty string", "" },
  { "one byte", "\0" },
  { "three group entries", h.unhex("03 00 00 00 00 00 00 00") },
  { "inline group entry", h.unhex("01 00 02 00") },
  { "types item past the end", h.unhex("01 00 00 00 ff 00 00 00") },
  { "type element overruns its array", h.unhex("01 00 00 00 05 00 00 00 09 00 00 00 01") },
  { "type with an inline name", builder.struct({ { 0, builder.struct({ { 0, 3 } }) } }) },
}
local function type_with_fields(...)
  local fields = {}
  for i, f in ipairs({ ... }) do fields[i] = string.pack("<s4", builder.struct(f)) end
  return builder.struct({ { 0, string.pack("<s4", builder.struct({ { 0, "T" }, { 1, table.concat(fields) } })) } })
end
assert(core.newproto(type_with_fields({ { 0, "x" }, { 1, 2 }, { 2, 1 }, { 3, 0 }, { 4, true }, { 5, 0 } })),
  "the valid field baseline")
for _, row in ipairs({
  { "field tag over 6", { { 0, "x" }, { 1, 0 }, { 3, 0 }, { 7, 1 } } },
  { "buildin 4", { { 0, "x" }, { 1, 4 }, { 3, 0 } } },
  { "type index past the types", { { 0, "x" }, { 2, 1 }, { 3, 0 } } },
  { "subtype after boolean", { { 0, "x" }, { 1, 1 }, { 2, 0 }, { 3, 0 } } },
  { "subtype after double", { { 0, "x" }, { 1, 3 }, { 2, 0 }, { 3, 0 } } },
  { "string subtype 2", { { 0, "x" }, { 1, 2 }, { 2, 2 }, { 3, 0 } } },
  { "no field name", { { 1, 0 }, { 3, 0 } } },
  { "inline field name", { { 0, 5 }, { 1, 0 }, { 3, 0 } } },
  { "no field tag", { { 0, "x" }, { 1, 0 } } },
  { "no field type", { { 0, "x" }, { 3, 0 } } },
  { "field tag as data", { { 0, "x" }, { 1, 0 }, { 3, "z" } } },
}) do
  bad[#bad + 1] = { row[1], type_with_fields(row[2]) }
end
bad[#bad + 1] = { "field tags not ascending",
  type_with_fields({ { 0, "x" }, { 1, 0 }, { 3, 2 } }, { { 0, "y" }, { 1, 0 }, { 3, 2 } }) }
bad[#bad + 1] = { "map of a one-field type", builder.build({
  { name = "M", fields = { { "m", 0, "One", array = true, key = 0, map = true } } },
  { name = "One", fields = { { "k", 0, "integer" } } } }) }
-- one type T and one protocol element given as entries
local function with_protocol(entries)
  return builder.struct({ { 0, string.pack("<s4", builder.struct({ { 0, "T" } })) },
    { 1, string.pack("<s4", builder.struct(entries)) } })
end
assert(core.newproto(with_protocol({ { 0, "p" }, { 1, 1 }, { 2, 0 }, { 3, 0 }, { 4, true } })), "the valid baseline")
bad[#bad + 1] = { "protocol with a bad request index", with_protocol({ { 0, "p" }, { 1, 1 }, { 2, 1 } }) }
bad[#bad + 1] = { "protocol with a bad response index", with_protocol({ { 0, "p" }, { 1, 1 }, { 3, 1 } }) }
bad[#bad + 1] = { "protocol with six entries", with_protocol({ { 0, "p" }, { 1, 1 }, { 2, 0 }, { 3, 0 }, { 4, true }, { 5, 1 } }) }
bad[#bad + 1] = { "protocol without a name", with_protocol({ { 1, 1 } }) }
bad[#bad + 1] = { "protocol without a tag", with_protocol({ { 0, "p" } }) }
bad[#bad + 1] = { "protocol with an inline name", with_protocol({ { 0, 3 }, { 1, 1 } }) }

h.case("malformed schema binaries give no values", function()
  for _, row in ipairs(bad) do
    h.eq(select("#", core.newproto(row[2])), 0, row[1])
  end
  h.raises(h.argerror(1, "string expected, got no value"), core.newproto)
end)

h.case("truncations of the reference schemas never load", function()
  for _, bin in ipairs({ fx.wire, fx.ab, fx.rpc }) do
    for n = 0, #bin - 1 do
      h.eq(select("#", core.newproto(bin:sub(1, n))), 0, "prefix of " .. n)
    end
  end
end)

h.case("empty type forms load", function()
  local sp = assert(core.newproto(h.unhex("00 00")))
  h.eq(select("#", core.querytype(sp, "A")), 0)
  core.deleteproto(sp)
  -- a present but empty fields array is a type without fields
  sp = assert(core.newproto(builder.struct({ { 0, string.pack("<s4", builder.struct({ { 0, "E" }, { 1, "" } })) } })))
  local e = assert(core.querytype(sp, "E"))
  h.eq(core.encode(e, { x = 1 }), "\0\0")
  h.same_or_fail(core.default(e), {})
  core.deleteproto(sp)
end)

h.case("default builds one entry per field", function()
  local sp = assert(core.newproto(fx.s_binary()))
  local d = core.default(core.querytype(sp, "S"))
  h.same_or_fail(d, {
    i = 0, b = false, s = "", d = 0.0, ai = { __array = 0 }, ab = { __array = false }, as = { __array = "" },
    n = { __type = "N" }, an = { __array = "N" }, dec = 0.0, adec = { __array = 0.0 }, m = { __array = "N" },
    mm = { __array = "N" }, bin = "", big = 0 })
  local sp2 = assert(core.newproto(fx.ab))
  h.same_or_fail(core.default(core.querytype(sp2, "Person")),
    { name = "", id = 0, email = "", phone = { __array = "Person.PhoneNumber" } })
  core.deleteproto(sp)
  core.deleteproto(sp2)
end)

h.case("save slots are shared and checked", function()
  local sp = assert(core.newproto(fx.ab))
  core.saveproto(sp)
  h.eq(core.loadproto(), sp, "slot 0 by default")
  core.saveproto(sp, 15)
  h.eq(core.loadproto(15), sp)
  h.raises("nil sproto at index 3", core.loadproto, 3)
  h.raises("Invalid global slot index 16", core.loadproto, 16)
  h.raises("Invalid global slot index -1", core.saveproto, sp, -1)
  h.raises("Invalid global slot index 16", core.saveproto, sp, 16)
  core.deleteproto(sp)
  -- a deleted schema leaves its slots, so nobody can load a dangling handle
  h.raises("nil sproto at index 0", core.loadproto, 0)
  h.raises("nil sproto at index 15", core.loadproto, 15)
end)

h.case("a NULL handle is refused with the known texts", function()
  local null = select(3, core.protocol(assert(core.newproto(fx.rpc)), "bar"))
  for _, row in ipairs({
    { "querytype", h.argerror(1, "Need a sproto object"), core.querytype, nil, "S" },
    { "deleteproto", h.argerror(1, "Need a sproto object"), core.deleteproto, null },
    { "dumpproto", h.argerror(1, "Need a sproto_type object"), core.dumpproto, 5 },
    { "protocol", h.argerror(1, "Need a sproto_type object"), core.protocol, "x", 1 },
    { "default", h.argerror(1, "Need a sproto_type object"), core.default, null },
    { "saveproto", h.argerror(1, "Need a sproto object"), core.saveproto, nil, 1 },
  }) do
    h.raises(row[2], row[3], table.unpack(row, 4, 5))
  end
end)

h.case("dumpproto prints types and protocols", function()
  local path = os.tmpname()
  local bin = fx.s_binary()
  local script = string.format([[
    package.path = %q
    local h = require "harness"
    local core = require "sproto.core"
    core.dumpproto(core.newproto(h.unhex(%q)))
    core.dumpproto(core.newproto(h.unhex(%q)))]], package.path, h.hex(bin), h.hex(require("sproto_fixtures").rpc))
  local f = assert(io.open(path, "w")); f:write(script); f:close()
  -- dumpproto writes to the process's stdout, so it runs in a child interpreter
  local pipe = assert(io.popen(string.format("MOONLUA_LIB=%q lua5.3 %q", h.library, path)))
  local out = pipe:read("a")
  pipe:close()
  os.remove(path)
  for _, line in ipairs({ "=== 2 types ===", "\tai (4) *integer", "\tn (7) N", "\tdec (9) decimal(1000)",
    "\tadec (10) *decimal(100)", "\tm (11) *N key[0]", "\tmm (12) *N key[0] value[1]", "\tbin (13) binary",
    "\tbig (1000) integer", "=== 4 protocol ===", "\tfoobar (1) request:foobar.request response:foobar.response",
    "\tbar (3) request:(null) response nil", "\tblackhole (4) request:(null)\n" }) do
    assert(out:find(line, 1, true), "missing line: " .. line .. "\n" .. out)
  end
end)

h.finish()
