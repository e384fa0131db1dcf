-- Writes schema binaries the way the schema parser lays them out, so tests can state schemas as
-- tables. Checked against the parser's own output for the three reference schemas.
local builder = {}

local function u16(v) return string.pack("<I2", v) end
local function u32(v) return string.pack("<I4", v) end

-- Marks an absent field that the parser still writes as its own one-tag skip entry.
builder.SKIP = {}

-- entries: array of { tag, value } in ascending tags; value an integer/boolean (inline), a string
-- (data item) or SKIP.
local function struct(entries)
  local head, data, last = {}, {}, -1
  for _, e in ipairs(entries) do
    local tag, v = e[1], e[2]
    if v ~= nil then
      if tag > last + 1 then head[#head + 1] = u16(2 * (tag - last - 1) - 1) end
      if v == builder.SKIP then
        head[#head + 1] = u16(1)
      elseif type(v) == "string" then
        head[#head + 1] = u16(0)
        data[#data + 1] = u32(#v) .. v
      else
        if type(v) == "boolean" then v = v and 1 or 0 end
        head[#head + 1] = u16((v + 1) * 2)
      end
      last = tag
    end
  end
  return u16(#head) .. table.concat(head) .. table.concat(data)
end
builder.struct = struct

local function run(items)
  local parts = {}
  for i, item in ipairs(items) do parts[i] = u32(#item) .. item end
  return table.concat(parts)
end

local buildin = { integer = 0, boolean = 1, string = 2, binary = 2, double = 3 }

-- types: { { name = "Person", fields = { { name, tag, typename, array=, key=, map= } } } }
-- protocols: { { name, tag, request = typename, response = typename, confirm = true } }
function builder.build(types, protocols)
  table.sort(types, function(a, b) return a.name < b.name end)
  local index = {}
  for i, t in ipairs(types) do index[t.name] = i - 1 end
  local type_items = {}
  for _, t in ipairs(types) do
    local fields = {}
    for _, f in ipairs(t.fields or {}) do
      local name, tag, tname = f[1], f[2], f[3]
      local e = { { 0, name } }
      local digits = tname:match("^integer%((%d+)%)$")
      if digits then
        e[#e + 1] = { 1, 0 }
        e[#e + 1] = { 2, tonumber(digits) }
      elseif buildin[tname] then
        e[#e + 1] = { 1, buildin[tname] }
        if tname == "binary" then e[#e + 1] = { 2, 1 } end
      else
        e[#e + 1] = { 2, assert(index[tname], tname) }
      end
      e[#e + 1] = { 3, tag }
      if f.array then e[#e + 1] = { 4, true } end
      if f.key then e[#e + 1] = { 5, f.key } end
      if f.map then e[#e + 1] = { 6, true } end
      fields[#fields + 1] = struct(e)
    end
    local e = { { 0, t.name } }
    if #fields > 0 then e[2] = { 1, run(fields) } end
    type_items[#type_items + 1] = struct(e)
  end
  local group = {}
  if #types > 0 then group[1] = { 0, run(type_items) } end
  if protocols and #protocols > 0 then
    table.sort(protocols, function(a, b) return a[2] < b[2] end)
    local items = {}
    for _, p in ipairs(protocols) do
      local e = { { 0, p[1] }, { 1, p[2] } }
      -- with "response nil" the parser writes request and response slots one by one
      local absent = p.confirm and builder.SKIP or nil
      e[#e + 1] = { 2, p.request and index[p.request] or absent }
      e[#e + 1] = { 3, p.response and index[p.response] or absent }
      if p.confirm then e[#e + 1] = { 4, true } end
      items[#items + 1] = struct(e)
    end
    group[2] = { 1, run(items) }
  end
  return struct(group)
end

return builder
