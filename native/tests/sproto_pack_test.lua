-- sproto.core: 0-packing vectors, unpack errors and the output limit.
local h = require "harness"
local core = require "sproto.core"

local function bytes(...) return string.char(...) end
local function rep(b, n) return string.rep(string.char(b), n) end
local seq8 = bytes(1, 2, 3, 4, 5, 6, 7, 8)

h.case("pack vectors", function()
  for _, row in ipairs({
    { "", "" },
    { "\0", "00" },
    { "\1", "01 01" },
    { bytes(1, 2, 3, 4, 5, 6, 7), "7f 01 02 03 04 05 06 07" },
    { seq8, "ff 00 01 02 03 04 05 06 07 08" },
    { seq8 .. "\9", "ff 00 01 02 03 04 05 06 07 08 01 09" },
    { seq8 .. rep(2, 7) .. "\0", "ff 01 01 02 03 04 05 06 07 08 02 02 02 02 02 02 02 00" },
    { seq8 .. rep(2, 6) .. "\0\0", "ff 01 01 02 03 04 05 06 07 08 02 02 02 02 02 02 00 00" },
    { seq8 .. "\0\0\0" .. rep(2, 5), "ff 00 01 02 03 04 05 06 07 08 f8 02 02 02 02 02" },
    { "\0" .. rep(7, 7) .. seq8, "fe 07 07 07 07 07 07 07 ff 00 01 02 03 04 05 06 07 08" },
    { seq8 .. rep(3, 3), "ff 00 01 02 03 04 05 06 07 08 07 03 03 03" },
    { seq8 .. rep(3, 6), "ff 01 01 02 03 04 05 06 07 08 03 03 03 03 03 03 00 00" },
    { h.unhex("08 00 00 00 03 00 02 00 19 00 00 00 aa 01 00 00"), "51 08 03 02 31 19 aa 01" },
    { rep(0x8a, 30), "ff 03 " .. string.rep("8a ", 30) .. "00 00" },
  }) do
    h.eqhex(core.pack(row[1]), row[2], "pack of " .. h.hex(row[1]))
  end
end)

h.case("long runs split at 256 groups", function()
  for _, row in ipairs({ { 256 * 8, 2050 }, { 257 * 8, 2060 }, { 258 * 8, 2068 }, { 4097, 4102 } }) do
    local input = rep(1, row[1])
    local packed = core.pack(input)
    h.eq(#packed, row[2], "packed size of " .. row[1])
    h.eq(core.unpack(packed):sub(1, #input), input, "round trip of " .. row[1])
  end
  h.eq(core.pack(rep(1, 2048)):sub(1, 2), "\255\255")
  h.eq(core.pack(rep(1, 257 * 8)):sub(-10), "\255\0" .. rep(1, 8))
end)

h.case("unpack vectors and errors", function()
  h.eq(core.unpack(""), "")
  h.eq(core.unpack(h.unhex("ff 01") .. rep(0, 8) .. rep(1, 8)), rep(0, 8) .. rep(1, 8))
  h.eqhex(core.unpack(h.unhex("80 aa")), "00 00 00 00 00 00 00 aa")
  h.eqhex(core.unpack(h.unhex("00")), "00 00 00 00 00 00 00 00")
  for _, bad in ipairs({ "ff", "ff 00 01", "03 01", "01", "ff 01 " .. string.rep("00 ", 15) }) do
    h.raises("Invalid unpack stream", core.unpack, h.unhex(bad))
  end
end)

h.case("pack and unpack take a userdata with a size", function()
  -- a NULL light userdata with size 0 reads nothing
  local null = select(3, core.protocol(core.newproto(require("sproto_fixtures").rpc), "bar"))
  h.eq(core.pack(null, 0), "")
  h.eq(core.unpack(null, 0), "")
  h.raises(h.argerror(1, "Need a string or userdata"), core.pack, 5)
  h.raises(h.argerror(1, "Need a string or userdata"), core.unpack, {})
  h.raises(h.argerror(2, "number expected, got no value"), core.pack, null)
  h.raises(h.argerror(2, "Need a non-negative size"), core.unpack, null, -1)
  -- a full userdata (a file handle) is read only within its block
  local file = io.tmpfile()
  h.eq(#core.unpack(core.pack(file, 8)), 8)
  h.raises(h.argerror(2, "Size exceeds the userdata's block"), core.pack, file, 4096)
  file:close()
end)

h.case("outputs are limited to 16 MiB", function()
  h.raises("object is too large (>16777216)", core.pack, rep(1, 16 * 1024 * 1024))
  -- 0xff 0xff expands 2 bytes into 2048: 8193 such runs pass the limit
  local run = "\255\255" .. rep(1, 2048)
  h.raises("object is too large (>16777216)", core.unpack, string.rep(run, 8193))
  h.eq(#core.unpack(string.rep(run, 8192)), 16 * 1024 * 1024, "exactly the limit unpacks")
  local sp = core.newproto(require("schema_builder").build({ { name = "B", fields = { { "s", 0, "string" } } } }))
  h.raises("object is too large (>16777216)", core.encode, core.querytype(sp, "B"), { s = rep(1, 16 * 1024 * 1024) })
  core.deleteproto(sp)
end)

h.finish()
