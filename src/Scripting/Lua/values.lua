-- Metatables of the value tables (vectors, quaternions, colours) with their arithmetic, and the class
-- tables that build them. Returns the metatables in the order of the native value kinds.
local sqrt, type, format = math.sqrt, type, string.format

local function vector_kind(name, fields, defaults)
  local n = #fields
  local mt, class = {}, {}
  mt.__index = class
  local f1, f2, f3, f4 = fields[1], fields[2], fields[3], fields[4]
  local d = defaults or { 0, 0, 0, 0 }
  -- Fixed parameters instead of varargs: constructing must not build a temporary table.
  local function make(a, b, c, e)
    local v = { [f1] = a or d[1], [f2] = b or d[2] }
    if f3 then v[f3] = c or d[3] end
    if f4 then v[f4] = e or d[4] end
    return setmetatable(v, mt)
  end
  local function map2(a, b, f)
    local v = {}
    for i = 1, n do local k = fields[i]; v[k] = f(a[k], b[k]) end
    return setmetatable(v, mt)
  end
  local function scale(a, s)
    local v = {}
    for i = 1, n do local k = fields[i]; v[k] = a[k] * s end
    return setmetatable(v, mt)
  end
  mt.__add = function(a, b) return map2(a, b, function(x, y) return x + y end) end
  mt.__sub = function(a, b) return map2(a, b, function(x, y) return x - y end) end
  mt.__mul = function(a, b)
    if type(a) == "number" then return scale(b, a) end
    if type(b) == "number" then return scale(a, b) end
    return map2(a, b, function(x, y) return x * y end)
  end
  mt.__div = function(a, b) return scale(a, 1 / b) end
  mt.__unm = function(a) return scale(a, -1) end
  mt.__eq = function(a, b)
    for i = 1, n do local k = fields[i]; if a[k] ~= b[k] then return false end end
    return true
  end
  mt.__tostring = function(a)
    local parts = {}
    for i = 1, n do parts[i] = format("%.3f", a[fields[i]]) end
    return name .. "(" .. table.concat(parts, ", ") .. ")"
  end
  function class.Dot(a, b)
    local s = 0
    for i = 1, n do local k = fields[i]; s = s + a[k] * b[k] end
    return s
  end
  function class.Magnitude(a) return sqrt(class.Dot(a, a)) end
  function class.Normalize(a)
    local m = class.Magnitude(a)
    if m < 1e-5 then return make() end
    return scale(a, 1 / m)
  end
  class.New = make
  setmetatable(class, { __call = function(_, a, b, c, e) return make(a, b, c, e) end })
  _G[name] = class
  return mt, class
end

local vector2 = vector_kind("Vector2", { "x", "y" })
local vector3, vector3_class = vector_kind("Vector3", { "x", "y", "z" })
local vector4 = vector_kind("Vector4", { "x", "y", "z", "w" })
local color = vector_kind("Color", { "r", "g", "b", "a" }, { 0, 0, 0, 1 })

function vector3_class.Cross(a, b)
  return vector3_class.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end

-- Quaternions multiply with each other (composition) and with a 3-vector (rotation).
local quaternion, quaternion_class = vector_kind("Quaternion", { "x", "y", "z", "w" })
quaternion_class.Identity = function() return quaternion_class.New(0, 0, 0, 1) end
quaternion.__mul = function(a, b)
  if getmetatable(b) == vector3 then
    local x, y, z, w = a.x, a.y, a.z, a.w
    local tx, ty, tz = 2 * (y * b.z - z * b.y), 2 * (z * b.x - x * b.z), 2 * (x * b.y - y * b.x)
    return vector3_class.New(b.x + w * tx + (y * tz - z * ty), b.y + w * ty + (z * tx - x * tz),
      b.z + w * tz + (x * ty - y * tx))
  end
  return quaternion_class.New(
    a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
    a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
    a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
    a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end

return vector2, vector3, vector4, quaternion, color
