-- sproto.core: encode and decode against the reference wire examples and the boundary vectors.
local h = require "harness"
local fx = require "sproto_fixtures"
local core = require "sproto.core"

local wire = assert(core.newproto(fx.wire))
local ab = assert(core.newproto(fx.ab))
local rpc = assert(core.newproto(fx.rpc))
local sp = assert(core.newproto(fx.s_binary()))
local Person, Data = core.querytype(wire, "Person"), core.querytype(wire, "Data")
local S = core.querytype(sp, "S")

-- Decoding the encoding must give back the input (with integral decimals and doubles as floats).
local function roundtrip(st, value, expected_hex, decoded)
  local bytes = core.encode(st, value)
  h.eqhex(bytes, expected_hex, "encoding of " .. h.show(value))
  local t, n = core.decode(st, bytes)
  h.same_or_fail(t, decoded or value, "decoding of " .. expected_hex)
  h.eq(n, #bytes, "bytes consumed")
end

h.case("the reference wire examples both ways", function()
  for _, row in ipairs({
    { Person, { name = "Alice", age = 13, marital = false }, "03 00 00 00 1c 00 02 00 05 00 00 00 41 6c 69 63 65" },
    { Person, { name = "Bob", age = 40, children = { { name = "Alice", age = 13 }, { name = "Carol", age = 5 } } },
      "04 00 00 00 52 00 01 00 00 00 03 00 00 00 42 6f 62 26 00 00 00 0f 00 00 00 02 00 00 00 1c 00 05 00 00 00"
      .. "41 6c 69 63 65 0f 00 00 00 02 00 00 00 0c 00 05 00 00 00 43 61 72 6f 6c" },
    { Data, { numbers = { 1, 2, 3, 4, 5 } },
      "01 00 00 00 15 00 00 00 04 01 00 00 00 02 00 00 00 03 00 00 00 04 00 00 00 05 00 00 00" },
    { Data, { numbers = { (1 << 32) + 1, (1 << 32) + 2, (1 << 32) + 3 } },
      "01 00 00 00 19 00 00 00 08 01 00 00 00 01 00 00 00 02 00 00 00 01 00 00 00 03 00 00 00 01 00 00 00" },
    { Data, { bools = { false, true, false } }, "02 00 01 00 00 00 03 00 00 00 00 01 00" },
    { Data, { number = 100000, bignumber = -10000000000 },
      "03 00 03 00 00 00 00 00 04 00 00 00 a0 86 01 00 08 00 00 00 00 1c f4 ab fd ff ff ff" },
    { Data, { double = 0.01171875, doubles = { 0.01171875, 23.0, 4.0 } },
      "03 00 07 00 00 00 00 00 08 00 00 00 00 00 00 00 00 00 88 3f 19 00 00 00 08 00 00 00 00 00 00 88 3f 00 00 00"
      .. "00 00 00 37 40 00 00 00 00 00 00 10 40" },
    { Data, { fpn = 1.82 }, "02 00 0b 00 6e 01" },
  }) do
    roundtrip(row[1], row[2], row[3])
  end
end)

local address_book = {
  person = {
    { name = "Alice", id = 10000, phone = { { number = "123456789", type = 1 }, { number = "87654321", type = 2 } } },
    { name = "Bob", id = 20000, phone = { { number = "01234567890", type = 3 } } },
  },
}
local address_book_hex = [[
01 00 00 00 7a 00 00 00 44 00 00 00 04 00 00 00 22 4e 01 00 00 00 05 00 00 00 41 6c 69 63 65 2d
00 00 00 13 00 00 00 02 00 00 00 04 00 09 00 00 00 31 32 33 34 35 36 37 38 39 12 00 00 00 02 00
00 00 06 00 08 00 00 00 38 37 36 35 34 33 32 31 2e 00 00 00 04 00 00 00 42 9c 01 00 00 00 03 00
00 00 42 6f 62 19 00 00 00 15 00 00 00 02 00 00 00 08 00 0b 00 00 00 30 31 32 33 34 35 36 37 38
39 30]]
local address_book_packed = [[
11 01 7a 11 44 04 47 22 4e 01 05 fc 41 6c 69 63 65 2d 88 13 02 28 04 09 fe 31 32 33 34 35 36 37
47 38 39 12 02 14 06 08 ff 00 38 37 36 35 34 33 32 31 11 2e 04 47 42 9c 01 03 3c 42 6f 62 19 22
15 02 8a 08 0b 30 ff 00 31 32 33 34 35 36 37 38 03 39 30]]

h.case("the address book encodes, packs and comes back", function()
  local AddressBook = core.querytype(ab, "AddressBook")
  roundtrip(AddressBook, address_book, address_book_hex)
  local packed = core.pack(core.encode(AddressBook, address_book))
  h.eqhex(packed, address_book_packed, "packed")
  local unpacked = core.unpack(packed)
  h.eq(#unpacked, 136)
  local t, n = core.decode(AddressBook, unpacked)
  h.eq(n, 130, "trailing padding is not counted")
  h.same_or_fail(t, address_book)
end)

-- The boundary vectors: { value, encoding [, decoded] } for type S.
local s_vectors = {
  { {}, "00 00" },
  { { i = 0 }, "01 00 02 00" },
  { { i = 32766 }, "01 00 fe ff" },
  { { i = 32767 }, "01 00 00 00 04 00 00 00 ff 7f 00 00" },
  { { i = -1 }, "01 00 00 00 04 00 00 00 ff ff ff ff" },
  { { i = 1 << 31 }, "01 00 00 00 08 00 00 00 00 00 00 80 00 00 00 00" },
  { { i = -(1 << 31) }, "01 00 00 00 04 00 00 00 00 00 00 80" },
  { { i = -(1 << 31) - 1 }, "01 00 00 00 08 00 00 00 ff ff ff 7f ff ff ff ff" },
  { { i = math.mininteger }, "01 00 00 00 08 00 00 00 00 00 00 00 00 00 00 80" },
  { { i = math.maxinteger }, "01 00 00 00 08 00 00 00 ff ff ff ff ff ff ff 7f" },
  { { i = 3.0 }, "01 00 08 00", { i = 3 } },
  { { i = "12" }, "01 00 1a 00", { i = 12 } },
  { { b = true }, "02 00 01 00 04 00" },
  { { b = false }, "02 00 01 00 02 00" },
  { { s = "" }, "02 00 03 00 00 00 00 00 00 00" },
  { { d = 1.5 }, "02 00 05 00 00 00 08 00 00 00 00 00 00 00 00 00 f8 3f" },
  { { d = "x" }, "02 00 05 00 00 00 08 00 00 00 00 00 00 00 00 00 00 00", { d = 0.0 } },
  { { d = 0.0 }, "02 00 05 00 00 00 08 00 00 00 00 00 00 00 00 00 00 00" },
  { { ai = {} }, "02 00 07 00 00 00 00 00 00 00" },
  { { ai = { 1, -1 } }, "02 00 07 00 00 00 09 00 00 00 04 01 00 00 00 ff ff ff ff" },
  { { ai = { -1, 1 << 40, 2 } }, "02 00 07 00 00 00 19 00 00 00 08 ff ff ff ff ff ff ff ff 00 00 00 00 00 01 00 00"
    .. "02 00 00 00 00 00 00 00" },
  { { ab = { true } }, "02 00 09 00 00 00 01 00 00 00 01" },
  { { as = { "", "ab" } }, "02 00 0b 00 00 00 0a 00 00 00 00 00 00 00 02 00 00 00 61 62" },
  { { n = {} }, "02 00 0d 00 00 00 02 00 00 00 00 00" },
  { { n = { k = 1, v = "x" } }, "02 00 0d 00 00 00 0b 00 00 00 02 00 04 00 00 00 01 00 00 00 78" },
  { { an = { {}, { k = 2 } } }, "02 00 0f 00 00 00 0e 00 00 00 02 00 00 00 00 00 04 00 00 00 01 00 06 00" },
  { { dec = 1.2345 }, "02 00 11 00 a8 09", { dec = 1.235 } },
  { { dec = -0.5 }, "02 00 11 00 00 00 04 00 00 00 0c fe ff ff", { dec = -0.5 } },
  { { dec = 40 }, "02 00 11 00 00 00 04 00 00 00 40 9c 00 00", { dec = 40.0 } },
  { { adec = { 1.5, 2 } }, "02 00 13 00 00 00 09 00 00 00 04 96 00 00 00 c8 00 00 00", { adec = { 1.5, 2.0 } } },
  { { m = { [1] = { k = 1, v = "a" } } }, "02 00 15 00 00 00 0f 00 00 00 0b 00 00 00 02 00 04 00 00 00 01 00 00 00 61" },
  { { mm = { [7] = "z" } }, "02 00 17 00 00 00 0f 00 00 00 0b 00 00 00 02 00 10 00 00 00 01 00 00 00 7a" },
  { { bin = "\0\1" }, "02 00 19 00 00 00 02 00 00 00 00 01" },
  { { big = 1 }, "02 00 cf 07 04 00" },
  { { i = 1, big = 1 }, "03 00 04 00 cd 07 04 00" },
  { { s = "q", big = 1 }, "04 00 03 00 00 00 c9 07 04 00 01 00 00 00 71" },
}

h.case("boundary vectors both ways", function()
  for _, row in ipairs(s_vectors) do roundtrip(S, row[1], row[2], row[3]) end
end)

h.case("decimals beyond 64 bits saturate instead of wrapping", function()
  h.eqhex(core.encode(S, { dec = 1e300 }), "02 00 11 00 00 00 08 00 00 00 ff ff ff ff ff ff ff 7f")
  h.eqhex(core.encode(S, { dec = -1e300 }), "02 00 11 00 00 00 08 00 00 00 00 00 00 00 00 00 00 80")
  h.eqhex(core.encode(S, { dec = 0 / 0 }), "02 00 11 00 02 00")
end)

h.case("main-index arrays are keyed by their key field", function()
  local t = core.decode(S, core.encode(S, { m = { x = { k = 5, v = "five" }, y = { k = 6 } } }))
  h.same_or_fail(t, { m = { [5] = { k = 5, v = "five" }, [6] = { k = 6 } } })
  t = core.decode(S, core.encode(S, { mm = { [1] = "a", [2] = "b", [3] = "c" } }))
  h.same_or_fail(t, { mm = { "a", "b", "c" } })
end)

h.case("containers with __pairs and __index encode", function()
  local backing = { 4, 5, 6 }
  local proxy = setmetatable({}, { __index = backing, __pairs = function() return next, { a = { k = 9 } }, nil end })
  h.eqhex(core.encode(S, { ai = proxy }), "02 00 07 00 00 00 0d 00 00 00 04 04 00 00 00 05 00 00 00 06 00 00 00")
  h.same_or_fail(core.decode(S, core.encode(S, { m = proxy })), { m = { [9] = { k = 9 } } })
  local top = setmetatable({}, { __index = { i = 7 } })
  h.eqhex(core.encode(S, top), "01 00 10 00")
end)

h.case("value errors name the type, field and position", function()
  for _, row in ipairs({
    { { i = 3.5 }, "S.i[0] is not an integer (Is a number)" },
    { { i = "x" }, "S.i[0] is not an integer (Is a string)" },
    { { i = {} }, "S.i[0] is not an integer (Is a table)" },
    { { b = 1 }, "S.b[0] is not a boolean (Is a number)" },
    { { s = 5 }, "S.s[0] is not a string (Is a number)" },
    { { ai = { 1, "a" } }, "S.ai[2] is not an integer (Is a string)" },
    { { ai = 5 }, "S.ai(1) should be a table or an userdata with metamethods (Is a number)" },
    { { ab = { true, 0 } }, "S.ab[2] is not a boolean (Is a number)" },
    { { as = { "a", "b", false } }, "S.as[3] is not a string (Is a boolean)" },
    { { n = { k = "z" } }, "N.k[0] is not an integer (Is a string)" },
    { { n = 5 }, "attempt to index a number value" },
  }) do
    h.raises(row[2], core.encode, S, row[1])
  end
  h.raises("attempt to index a number value", core.encode, S, 5)
end)

h.case("encode with the NULL type", function()
  local null = select(3, core.protocol(rpc, "bar"))
  h.eq(core.encode(null, nil), "")
  h.eq(core.encode("not a handle", nil), "")
  h.raises(h.argerror(2, "nil expected, got table"), core.encode, null, {})
  h.raises(h.argerror(2, "nil expected, got no value"), core.encode, null)
  h.eq(select("#", core.decode(null, "\0\0")), 0)
end)

h.case("decode details", function()
  local function dec(hex, ...) return core.decode(S, h.unhex(hex), ...) end
  local t, n = dec("00 00")
  h.same_or_fail(t, {}); h.eq(n, 2)
  -- Person has no tag 5
  t, n = core.decode(Person, h.unhex("02 00 09 00 06 00"))
  h.same_or_fail(t, {}, "unknown tag skipped"); h.eq(n, 6)
  t, n = core.decode(Person, h.unhex("02 00 09 00 00 00 02 00 00 00 aa bb"))
  h.same_or_fail(t, {}, "unknown data item consumed"); h.eq(n, 12)
  t, n = dec("02 00 cd 07 00 00 02 00 00 00 aa bb")
  h.same_or_fail(t, {}, "unknown tag past the last field"); h.eq(n, 12)
  h.eq(dec("01 00 00 00 08 00 00 00 ff ff ff ff ff ff ff ff").i, -1)
  h.eq(dec("01 00 00 00 04 00 00 00 fe ff ff ff").i, -2)
  h.same_or_fail(dec("02 00 07 00 00 00 01 00 00 00 04"), { ai = {} }, "width byte only")
  h.same_or_fail(dec("02 00 07 00 00 00 00 00 00 00"), { ai = {} }, "empty array")
  h.same_or_fail(dec("02 00 11 00 06 00"), { dec = 0.002 })
  h.eq(dec("02 00 01 00 06 00").b, true, "any non-zero boolean")
  local d = dec("02 00 05 00 00 00 04 00 00 00 00 00 f0 3f").d
  h.eq(string.pack("<d", d), h.unhex("00 00 f0 3f 00 00 00 00"), "4-byte double bits")
  t, n = dec("01 00 02 00 ff ff ff")
  h.eq(n, 4, "trailing bytes are not counted"); h.eq(t.i, 0)
  local into = { x = 1 }
  local r = dec("01 00 02 00", into)
  h.eq(r, into, "the passed table is returned")
  h.same_or_fail(r, { i = 0, x = 1 })
  r = core.decode(S, h.unhex("01 00 02 00"), 99, into)
  h.eq(r, into, "the last argument table with an ignored size")
  local seen = {}
  local watched = setmetatable({}, { __newindex = function(_, k, v) seen[k] = v end })
  dec("03 00 04 00 01 00 00 00 01 00 00 00 61", watched)
  h.same_or_fail(seen, { i = 1, s = "a" }, "__newindex sees every field")
  h.raises(h.argerror(2, "Need a string or userdata"), core.decode, S, 5)
end)

h.case("malformed encodings raise decode error", function()
  for _, row in ipairs({
    { "empty", "" },
    { "one byte", "00" },
    { "entries past the end", "02 00 02 00" },
    { "data length past the end", "01 00 00 00 05 00 00 00 00" },
    { "data length field cut", "01 00 00 00 04 00" },
    { "boolean with a data item", "02 00 01 00 00 00 01 00 00 00 01" },
    { "string inline", "02 00 03 00 04 00" },
    { "double inline", "02 00 05 00 04 00" },
    { "struct inline", "02 00 0d 00 04 00" },
    { "array inline", "02 00 07 00 04 00" },
    { "integer item of length 2", "01 00 00 00 02 00 00 00 01 00" },
    { "double item of length 7", "02 00 05 00 00 00 07 00 00 00 00 00 00 00 00 00 00" },
    { "integer array of width 2", "02 00 07 00 00 00 03 00 00 00 02 01 00" },
    { "integer array remainder", "02 00 07 00 00 00 06 00 00 00 04 01 00 00 00 01" },
    { "double array of width 2", "02 00 09 00 00 00 03 00 00 00 02 00 00", Data },
    { "double array remainder", "02 00 09 00 00 00 0a 00 00 00 08 00 00 00 00 00 00 f0 3f 00", Data },
    { "string array element overruns", "02 00 0b 00 00 00 06 00 00 00 05 00 00 00 61 62" },
    { "string array trailing bytes", "02 00 0b 00 00 00 07 00 00 00 01 00 00 00 61 00 00" },
    { "struct array element overruns", "02 00 0f 00 00 00 04 00 00 00 09 00 00 00" },
    { "nested struct with extra bytes", "02 00 0d 00 00 00 03 00 00 00 00 00 ff" },
    { "nested struct cut", "02 00 0d 00 00 00 03 00 00 00 01 00 02" },
  }) do
    local ok, err = pcall(core.decode, row[3] or S, h.unhex(row[2]))
    assert(not ok and err:find("decode error", 1, true), row[1] .. ": " .. tostring(err))
  end
end)

h.case("main-index and map elements must carry their fields", function()
  h.raises("Can't find main index (tag=0) in [m]", core.decode, S, core.encode(S, { m = { { v = "no key" } } }))
  h.raises("Can't find key field in [mm]", core.decode, S, core.encode(S, { an = { { v = "x" } } }):gsub("^\2\0\15", "\2\0\23"))
  h.raises("Can't find value field in [mm]", core.decode, S, core.encode(S, { an = { { k = 1 } } }):gsub("^\2\0\15", "\2\0\23"))
end)

h.case("nesting is limited to 64 tables", function()
  local deep = core.newproto(require("schema_builder").build({
    { name = "T", fields = { { "c", 0, "T" }, { "x", 1, "integer" } } },
    { name = "L", fields = { { "c", 0, "L", array = true } } } }))
  local T, L = core.querytype(deep, "T"), core.querytype(deep, "L")
  local function chain(n, leaf)
    local t = leaf
    for _ = 2, n do t = { c = t } end
    return t
  end
  local ok64 = core.encode(T, chain(64, { x = 1 }))
  local t = core.decode(T, ok64)
  for _ = 2, 64 do t = t.c end
  h.eq(t.x, 1, "64 levels come back")
  h.raises("The table is too deep", core.encode, T, chain(65, {}))
  -- a 65th level only counts once a field is found there
  local bytes65 = ok64
  for _ = 1, 1 do bytes65 = "\1\0\0\0" .. string.pack("<s4", bytes65) end
  h.raises("The table is too deep", core.decode, T, bytes65)
  local function lchain(n)
    local t = {}
    for _ = 2, n do t = { c = { t } } end
    return t
  end
  core.decode(L, core.encode(L, lchain(64)))
  h.raises("The table is too deep", core.encode, L, lchain(65))
  core.deleteproto(deep)
end)

h.case("RPC packages through the core", function()
  local package = core.querytype(rpc, "package")
  local req = core.querytype(rpc, "foobar.request")
  local resp = core.querytype(rpc, "foobar.response")
  local fooresp = core.querytype(rpc, "foo.response")
  local function message(header, st, body)
    return core.encode(package, header) .. (st and core.encode(st, body) or "")
  end
  local request = message({ type = 1, session = 1 }, req, { what = "foo" })
  h.eqhex(core.pack(request), "55 02 04 04 01 c4 03 66 6f 01 6f")
  h.eqhex(core.unpack(core.pack(request)), "02 00 04 00 04 00 01 00 00 00 03 00 00 00 66 6f 6f 00 00 00 00 00 00 00")
  h.eqhex(core.pack(message({ session = 1 }, resp, { ok = true })), "55 02 01 04 01 01 04")
  h.eqhex(core.pack(message({ type = 2, session = 2 })), "15 02 06 06")
  h.eqhex(core.pack(message({ session = 2 }, fooresp, { ok = false })), "55 02 01 06 01 01 02")
  h.eqhex(core.pack(message({ type = 3, session = 3 })), "15 02 08 08")
  local null = select(3, core.protocol(rpc, "bar"))
  h.eqhex(core.pack(core.encode(package, { session = 3 }) .. core.encode(null, nil)), "15 02 01 08")
  h.eqhex(core.pack(message({ type = 4 })), "05 01 0a")
  h.eqhex(core.unpack(core.pack(message({ type = 4 }))), "01 00 0a 00 00 00 00 00")
  h.eqhex(core.encode(req, { what = "hello" }), "01 00 00 00 05 00 00 00 68 65 6c 6c 6f")
  h.eqhex(core.encode(resp, { ok = true }), "01 00 04 00")
  -- the dispatcher decodes the header into its scratch table, then cuts the body by the count
  local unpacked = core.unpack(core.pack(request))
  local header_tmp = {}
  local header, n = core.decode(package, unpacked, header_tmp)
  h.eq(header, header_tmp)
  h.same_or_fail(header, { type = 1, session = 1 })
  h.eq(n, 6)
  h.same_or_fail(core.decode(req, unpacked:sub(n + 1)), { what = "foo" }, "body with trailing padding")
end)

h.finish()
