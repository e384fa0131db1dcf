-- Installs the host's module searchers right after package.preload: native modules through the
-- module opener, then chunks through the chunk loader, then Lua's own file searchers.
local open_native, load_chunk = ...
local searchers = package.searchers
table.insert(searchers, 2, function(name)
  local open = open_native(name)
  if open then return open, name end
  return "\n\tno native module '" .. name .. "'"
end)
table.insert(searchers, 3, function(name)
  local chunk, err = load_chunk(name)
  if chunk then return chunk, name end
  return "\n\t" .. err
end)
local traceback, tostring = debug.traceback, tostring
return function(err)
  if type(err) ~= "string" then err = tostring(err) end
  return traceback(err, 2)
end
