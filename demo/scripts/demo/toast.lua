-- Short messages over every screen, on the HUD canvas: each one pops in, rises and fades
-- (TipMsgItem), and pushes the ones still showing up by its height. A few toast objects are reused.
local events = require "demo.events"
local ui = require "demo.ui"

local M = {}

local PUSH_SPEED, HEIGHT, TIPS = 600, 64, 3
local hud, camera, camera_view
local tips = {}   -- { go, item, busy }

function M.init()
  GameResourceMgr.LoadSceneSync("UI/Hud", true)
end

local function attach()
  if hud then return true end
  hud = SceneObject.Find("Hud")
  if not hud then return false end
  camera = SceneObject.Find("UICamera")
  camera_view = camera and camera:GetComponent("Camera")
  for i = 0, TIPS - 1 do
    local go = ui.find(hud, "Tips/Tip" .. i)
    local tip = { go = go, item = go:GetComponent("TipMsgItem"), busy = false }
    events.on_custom(go, function()
      tip.busy = false
      go:SetActive(false)
    end)
    tips[#tips + 1] = tip
  end
  return true
end

function M.show(message)
  Log.Info("demo: toast " .. message)
  if not attach() then return end
  -- The newest toast takes a free object, or the oldest one when all are showing.
  local free = tips[1]
  for _, tip in ipairs(tips) do
    if not tip.busy then free = tip break end
  end
  for _, tip in ipairs(tips) do
    if tip.busy and tip ~= free then tip.item:SetTargetOffset(HEIGHT) end
  end
  free.busy = true
  free.go:SetActive(true)
  free.go.rectTransform.anchoredPosition = Vector2(0, 0)
  ui.set_text(free.go, "Content/Message", message)
  free.item:Show(PUSH_SPEED)
end

-- A toast speaks of the screen it came up on: the next screen starts without it, so none lies over
-- that screen's own bottom row.
function M.clear()
  for _, tip in ipairs(tips) do
    if tip.busy then
      tip.busy = false
      tip.go:SetActive(false)
    end
  end
end

-- The interface camera frames the screen pixel for pixel, as the overlay canvases are laid out.
function M.update()
  if not attach() or not camera then return end
  camera.transform.position = Vector3(Screen.width / 2, Screen.height / 2, -100)
  camera_view.orthographicSize = Screen.height / 2
end

function M.destroy()
  -- The HUD loads at start, but is looked up only when the first message shows.
  local loaded = hud or SceneObject.Find("Hud")
  if loaded then ui.destroy(loaded) end
  if camera then ui.destroy(camera) end
  hud, camera, camera_view, tips = nil, nil, nil, {}
end

return M
