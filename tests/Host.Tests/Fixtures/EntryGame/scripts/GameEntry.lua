-- Main chunk of the fixture game: logs what the host calls, restarts on the first click.
local state = require("game.state")
local updates = 0

function GameInit()
  Debugger.Log("GameInit " .. state.pack)
  local button = SceneObject.Find("StartButton")
  GameEventMgr.GetInstance():RegisterUIEvent(button, GameEventMgr.ET_UIOnClicked)
end

function GameUpdate(dt, unscaled)
  updates = updates + 1
  if updates <= 2 then
    Debugger.Log(string.format("GameUpdate %d %.2f %.2f", updates, dt, unscaled))
  end
  local events = GameEventMgr.GetInstance():GetAllEvents()
  for i = 1, #events do
    local e = events[i]
    Debugger.Log(string.format("event %d n=%d", e.event_type, e.n))
    if e.event_type == GameEventMgr.ET_UIOnClicked then
      GameEntry.Restart()
    end
  end
end

function GameDestroy()
  Debugger.Log("GameDestroy after " .. updates .. " updates")
end
