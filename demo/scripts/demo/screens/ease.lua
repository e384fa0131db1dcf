-- Eases: the board shows every easing curve, each run by a real tween (it restarts whenever the
-- screen is shown); the dot below is moved from Lua with the tweening library's shortcut DOAnchorPosX.
local events = require "demo.events"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local FROM, TO, SECONDS = 350, 1150, 1.6
local dot

function M.open(root)
  dot = ui.find(root, "LuaDot").rectTransform
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
end

function M.show()
  dot.anchoredPosition = Vector2(FROM, dot.anchoredPosition.y)
  dot:DOAnchorPosX(TO, SECONDS)
  Log.Info("demo: eases shown")
end

return M
