-- The moon picture of the menu is loaded asynchronously; its ET_Resource event hands it over.
local events = require "demo.events"

local M = {}

local operation
M.texture = nil

function M.start()
  operation = GameResourceMgr.LoadAssetAsync("Art/Moon", "Texture")
  events.on(GameEventMgr.ET_Resource, function(e)
    if M.texture == nil and e[1] == operation and e[2] ~= nil then
      M.texture = e[2]
      Log.Info("demo: moon picture loaded asynchronously")
      if M.on_loaded then M.on_loaded(M.texture) end
    end
  end)
end

return M
