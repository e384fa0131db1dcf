-- Eases: one dot per easing curve runs along its track with the tweening library's shortcuts
-- (DOAnchorPosX on the dot's rectangle transform, then SetEase with the curve).
local events = require "demo.events"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

M.EASES = { "Linear", "InQuad", "OutQuad", "InOutCubic", "OutBack", "OutBounce", "OutElastic" }
local FROM, TO, SECONDS = -300, 460, 1.6

local dots = {}
local note

-- The curve setting needs the Ease table and the tween's SetEase bound for scripts.
local function set_ease(tween, name)
  if type(Ease) ~= "table" then return false end
  return (pcall(function() tween:SetEase(Ease[name]) end))
end

local function run()
  local eased = true
  for i, dot in ipairs(dots) do
    dot.anchoredPosition = Vector2(FROM, dot.anchoredPosition.y)
    local tween = dot:DOAnchorPosX(TO, SECONDS)
    eased = set_ease(tween, M.EASES[i]) and eased
  end
  note.text = eased and "" or "Ease curves are not bound for scripts yet: every dot uses the default ease."
  Log.Info("demo: eases started" .. (eased and "" or " (default ease only)"))
end

function M.open(root)
  for i = 1, #M.EASES do
    dots[i] = ui.find(root, "Dot" .. (i - 1)).rectTransform
  end
  note = ui.label(root, "Note")
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
  events.on_click(ui.find(root, "Replay"), run)
end

M.show = run

return M
