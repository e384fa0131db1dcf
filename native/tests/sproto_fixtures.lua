-- Reference schemas: the three binaries as the schema parser wrote them, and the boundary schema S.
local h = require "harness"
local builder = require "schema_builder"

local fixtures = {}

fixtures.wire = h.unhex [[
01 00 00 00 3d 01 00 00 c1 00 00 00 02 00 00 00 00 00 04 00 00 00 44 61 74 61 af 00 00 00 17 00
00 00 05 00 00 00 02 00 01 00 02 00 04 00 07 00 00 00 6e 75 6d 62 65 72 73 15 00 00 00 05 00 00
00 04 00 01 00 04 00 04 00 05 00 00 00 62 6f 6f 6c 73 14 00 00 00 04 00 00 00 02 00 01 00 06 00
06 00 00 00 6e 75 6d 62 65 72 17 00 00 00 04 00 00 00 02 00 01 00 08 00 09 00 00 00 62 69 67 6e
75 6d 62 65 72 14 00 00 00 04 00 00 00 08 00 01 00 0a 00 06 00 00 00 64 6f 75 62 6c 65 17 00 00
00 05 00 00 00 08 00 01 00 0c 00 04 00 07 00 00 00 64 6f 75 62 6c 65 73 11 00 00 00 04 00 00 00
02 00 06 00 0e 00 03 00 00 00 66 70 6e 74 00 00 00 02 00 00 00 00 00 06 00 00 00 50 65 72 73 6f
6e 60 00 00 00 12 00 00 00 04 00 00 00 06 00 01 00 02 00 04 00 00 00 6e 61 6d 65 11 00 00 00 04
00 00 00 02 00 01 00 04 00 03 00 00 00 61 67 65 15 00 00 00 04 00 00 00 04 00 01 00 06 00 07 00
00 00 6d 61 72 69 74 61 6c 18 00 00 00 05 00 00 00 01 00 04 00 08 00 04 00 08 00 00 00 63 68 69
6c 64 72 65 6e]]

fixtures.ab = h.unhex [[
01 00 00 00 fb 00 00 00 33 00 00 00 02 00 00 00 00 00 0b 00 00 00 41 64 64 72 65 73 73 42 6f 6f
6b 1a 00 00 00 16 00 00 00 05 00 00 00 01 00 04 00 02 00 04 00 06 00 00 00 70 65 72 73 6f 6e 6e
00 00 00 02 00 00 00 00 00 06 00 00 00 50 65 72 73 6f 6e 5a 00 00 00 12 00 00 00 04 00 00 00 06
00 01 00 02 00 04 00 00 00 6e 61 6d 65 10 00 00 00 04 00 00 00 02 00 01 00 04 00 02 00 00 00 69
64 13 00 00 00 04 00 00 00 06 00 01 00 06 00 05 00 00 00 65 6d 61 69 6c 15 00 00 00 05 00 00 00
01 00 06 00 08 00 04 00 05 00 00 00 70 68 6f 6e 65 4e 00 00 00 02 00 00 00 00 00 12 00 00 00 50
65 72 73 6f 6e 2e 50 68 6f 6e 65 4e 75 6d 62 65 72 2e 00 00 00 14 00 00 00 04 00 00 00 06 00 01
00 02 00 06 00 00 00 6e 75 6d 62 65 72 12 00 00 00 04 00 00 00 02 00 01 00 04 00 04 00 00 00 74
79 70 65]]

fixtures.rpc = h.unhex [[
02 00 00 00 00 00 e5 00 00 00 2e 00 00 00 02 00 00 00 00 00 0c 00 00 00 66 6f 6f 2e 72 65 73 70
6f 6e 73 65 14 00 00 00 10 00 00 00 04 00 00 00 04 00 01 00 02 00 02 00 00 00 6f 6b 32 00 00 00
02 00 00 00 00 00 0e 00 00 00 66 6f 6f 62 61 72 2e 72 65 71 75 65 73 74 16 00 00 00 12 00 00 00
04 00 00 00 06 00 01 00 02 00 04 00 00 00 77 68 61 74 31 00 00 00 02 00 00 00 00 00 0f 00 00 00
66 6f 6f 62 61 72 2e 72 65 73 70 6f 6e 73 65 14 00 00 00 10 00 00 00 04 00 00 00 04 00 01 00 02
00 02 00 00 00 6f 6b 44 00 00 00 02 00 00 00 00 00 07 00 00 00 70 61 63 6b 61 67 65 2f 00 00 00
12 00 00 00 04 00 00 00 02 00 01 00 02 00 04 00 00 00 74 79 70 65 15 00 00 00 04 00 00 00 02 00
01 00 04 00 07 00 00 00 73 65 73 73 69 6f 6e 5b 00 00 00 14 00 00 00 04 00 00 00 04 00 04 00 06
00 06 00 00 00 66 6f 6f 62 61 72 11 00 00 00 04 00 00 00 06 00 01 00 02 00 03 00 00 00 66 6f 6f
13 00 00 00 05 00 00 00 08 00 01 00 01 00 04 00 03 00 00 00 62 61 72 13 00 00 00 02 00 00 00 0a
00 09 00 00 00 62 6c 61 63 6b 68 6f 6c 65]]

-- The reference schemas stated as tables, for the builder to reproduce.
function fixtures.wire_types()
  return {
    { name = "Person", fields = { { "name", 0, "string" }, { "age", 1, "integer" }, { "marital", 2, "boolean" },
      { "children", 3, "Person", array = true } } },
    { name = "Data", fields = { { "numbers", 0, "integer", array = true }, { "bools", 1, "boolean", array = true },
      { "number", 2, "integer" }, { "bignumber", 3, "integer" }, { "double", 4, "double" },
      { "doubles", 5, "double", array = true }, { "fpn", 6, "integer(2)" } } },
  }
end

function fixtures.ab_types()
  return {
    { name = "Person", fields = { { "name", 0, "string" }, { "id", 1, "integer" }, { "email", 2, "string" },
      { "phone", 3, "Person.PhoneNumber", array = true } } },
    { name = "Person.PhoneNumber", fields = { { "number", 0, "string" }, { "type", 1, "integer" } } },
    { name = "AddressBook", fields = { { "person", 0, "Person", array = true } } },
  }
end

function fixtures.rpc_schema()
  return {
    { name = "package", fields = { { "type", 0, "integer" }, { "session", 1, "integer" } } },
    { name = "foobar.request", fields = { { "what", 0, "string" } } },
    { name = "foobar.response", fields = { { "ok", 0, "boolean" } } },
    { name = "foo.response", fields = { { "ok", 0, "boolean" } } },
  }, {
    { "foobar", 1, request = "foobar.request", response = "foobar.response" },
    { "foo", 2, response = "foo.response" },
    { "bar", 3, confirm = true },
    { "blackhole", 4 },
  }
end

-- The boundary schema: every field kind, a main-index and a map array, and a far tag.
function fixtures.s_binary()
  return builder.build({
    { name = "S", fields = {
      { "i", 0, "integer" }, { "b", 1, "boolean" }, { "s", 2, "string" }, { "d", 3, "double" },
      { "ai", 4, "integer", array = true }, { "ab", 5, "boolean", array = true }, { "as", 6, "string", array = true },
      { "n", 7, "N" }, { "an", 8, "N", array = true }, { "dec", 9, "integer(3)" },
      { "adec", 10, "integer(2)", array = true }, { "m", 11, "N", array = true, key = 0 },
      { "mm", 12, "N", array = true, key = 0, map = true }, { "bin", 13, "binary" }, { "big", 1000, "integer" } } },
    { name = "N", fields = { { "k", 0, "integer" }, { "v", 1, "string" } } },
  })
end

return fixtures
