-- Eases: one dot per easing curve runs along its track with the tweening library's shortcuts.
local events = require "demo.events"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

M.EASES = { "Linear", "InQuad", "OutQuad", "InOutCubic", "OutBack", "OutBounce", "OutElastic" }
local FROM, TO, SECONDS = -300, 460, 1.6

local dots = {}

local function run()
  for i, dot in ipairs(dots) do
    local y = dot.anchoredPosition.y
    dot.anchoredPosition = Vector2(FROM, y)
    dot:DOAnchorPosX(TO, SECONDS):SetEase(Ease[M.EASES[i]])
  end
  Log.Info("demo: eases started")
end

function M.open(root)
  for i = 1, #M.EASES do
    dots[i] = ui.find(root, "Dot" .. (i - 1)).rectTransform
  end
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
  events.on_click(ui.find(root, "Replay"), run)
end

M.show = run

return M
