-- Installs the host's module searchers: package.preload, then native modules through the module
-- opener, then chunks through the chunk loader. Nothing else answers `require`: a module the host does
-- not have must fail instead of being picked up from the working folder or the system's Lua folders.
local open_native, load_chunk = ...
local error = error
local searchers = package.searchers
local preload = searchers[1]
for i = #searchers, 1, -1 do searchers[i] = nil end
searchers[1] = preload
searchers[2] = function(name)
  local open = open_native(name)
  if open then return open, name end
  return "\n\tno native module '" .. name .. "'"
end
searchers[3] = function(name)
  local chunk, err = load_chunk(name)
  if chunk then return chunk, name end
  -- A module that is there but does not compile reports its own error (file and line), not "not found".
  if chunk == false then error(err, 0) end
  return "\n\t" .. err
end
local traceback, tostring = debug.traceback, tostring
return function(err)
  if type(err) ~= "string" then err = tostring(err) end
  return traceback(err, 2)
end
