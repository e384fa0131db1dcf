-- A short message over every screen, on the HUD canvas; a new message replaces the old one.
local ui = require "demo.ui"

local M = {}

local SHOW_SECONDS = 2.0
local REST_Y, HIDDEN_Y = 80, -60
local hud, panel, label
local left = 0

function M.init()
  GameResourceMgr.LoadSceneSync("UI/Hud", true)
end

local function attach()
  if panel then return true end
  hud = SceneObject.Find("Hud")
  if not hud then return false end
  panel = ui.find(hud, "Toast")
  label = ui.label(hud, "Toast/Message")
  return true
end

function M.show(message)
  Log.Info("demo: toast " .. message)
  if not attach() then return end
  label.text = message
  panel:SetActive(true)
  -- Slides up from below the screen's edge.
  local rect = panel.rectTransform
  rect.anchoredPosition = Vector2(0, HIDDEN_Y)
  rect:DOAnchorPosY(REST_Y, 0.25)
  left = SHOW_SECONDS
end

function M.update(dt)
  if left <= 0 or not attach() then return end
  left = left - dt
  if left <= 0 then panel:SetActive(false) end
end

function M.destroy()
  -- The HUD loads at start, but is looked up only when the first message shows.
  local loaded = hud or SceneObject.Find("Hud")
  if loaded then ui.destroy(loaded) end
  hud, panel, label = nil, nil, nil
end

return M
