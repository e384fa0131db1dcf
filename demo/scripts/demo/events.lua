-- Drains the host's event queue once a frame and hands each event to whoever registered for it:
-- UI events by the instance id of their scene object, other events by their type.
local sound = require "demo.sound"

local M = {}

local mgr = GameEventMgr.GetInstance()
local by_tag = {}    -- [event_type][instance id] = handler(event)
local by_type = {}   -- [event_type] = { handler, ... }

-- Wires a control on `go` to raise `event_type` and calls `handler(event)` for each one.
function M.on_ui(go, event_type, handler)
  mgr:RegisterUIEvent(go, event_type)
  by_tag[event_type] = by_tag[event_type] or {}
  by_tag[event_type][go.instanceId] = handler
end

-- Every click sounds a click before its handler runs.
function M.on_click(go, handler)
  M.on_ui(go, GameEventMgr.ET_UIOnClicked, function(e)
    sound.click()
    handler(e)
  end)
end

-- Calls `handler(event)` when the custom event trigger on `go` fires (ends of toasts and HUD texts).
function M.on_custom(go, handler)
  mgr:RegisterCustomEvent(go)
  by_tag[GameEventMgr.ET_CustomEvent] = by_tag[GameEventMgr.ET_CustomEvent] or {}
  by_tag[GameEventMgr.ET_CustomEvent][go.instanceId] = handler
end

-- Calls `handler(event)` for every event of `event_type` (ET_Resource, ET_SDK...).
function M.on(event_type, handler)
  by_type[event_type] = by_type[event_type] or {}
  table.insert(by_type[event_type], handler)
end

-- Forgets the handlers of objects that are gone (a screen was closed).
function M.forget(go)
  local id = go.instanceId
  for _, handlers in pairs(by_tag) do handlers[id] = nil end
end

function M.dispatch()
  local list = mgr:GetAllEvents()
  for i = 1, #list do
    local e = list[i]
    local tagged = by_tag[e.event_type]
    local handler = tagged and e.event_tag and tagged[e.event_tag]
    if handler then handler(e) end
    local typed = by_type[e.event_type]
    if typed then
      for _, h in ipairs(typed) do h(e) end
    end
  end
end

return M
