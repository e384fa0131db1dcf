-- Widgets, Aim page: a shooting range. The marker wanders inside the rings (AimPoint); Shoot scores
-- a miss, a hit or a critical hit by how close to the centre it is, then the gun reloads and a hit
-- halts the scrolling landscape for a moment. Auto fires by itself whenever the marker is inside
-- the hit ring.
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local MISS, HIT, CRIT, RELOAD = 1, 2, 3, 4

local texts = {
  shoot = { en = "Shoot", zh = "射击" },
  auto_on = { en = "Auto: on", zh = "自动：开" },
  auto_off = { en = "Auto: off", zh = "自动：关" },
  ready = { en = "Ready", zh = "就绪" },
  reload = { en = "Reloading…", zh = "装填中…" },
  hint = { en = "Shoot when the cross is in the rings", zh = "准星进入圆环时射击" },
  legend = { en = "Inner ring: critical\nOuter ring: hit", zh = "内圈：暴击\n外圈：命中" },
  [MISS] = { en = "Miss", zh = "未命中" },
  [HIT] = { en = "Hit!", zh = "命中！" },
  [CRIT] = { en = "Critical!", zh = "暴击！" },
  [RELOAD] = { en = "Reloading", zh = "装填中" },
  score = { en = "Hits %d  Critical %d  Misses %d", zh = "命中 %d  暴击 %d  未命中 %d" },
}

local root, aim
local score = { [MISS] = 0, [HIT] = 0, [CRIT] = 0 }

local function text(key, ...)
  return string.format(lang(texts[key]), ...)
end

local function show_score()
  ui.set_text(root, "Score", text("score", score[HIT], score[CRIT], score[MISS]))
end

local function show_auto()
  ui.set_text(root, "Auto/Label", text(aim.is_auto_shoot and "auto_on" or "auto_off"))
end

local function shoot()
  local result = aim:Shoot()
  ui.set_text(root, "Result", text(result))
  if score[result] then
    score[result] = score[result] + 1
    show_score()
  end
  Log.Info("demo: aim shot " .. result)
end

function M.open(screen_root)
  root = screen_root
  aim = ui.find(root, "Target"):GetComponent(AimPoint)
  events.on_click(ui.find(root, "Back"), function() screens.show("Widgets") end)
  -- Automatic fire clicks the same button, so both ways of shooting land here.
  events.on_click(ui.find(root, "Shoot"), shoot)
  events.on_click(ui.find(root, "Auto"), function()
    aim.is_auto_shoot = not aim.is_auto_shoot
    show_auto()
  end)
end

function M.show()
  ui.set_text(root, "Shoot/Label", text("shoot"))
  ui.set_text(root, "Ready", text("ready"))
  ui.set_text(root, "Reload", text("reload"))
  ui.set_text(root, "Hint", text("hint"))
  ui.set_text(root, "Legend", text("legend"))
  ui.set_text(root, "Result", "")
  show_auto()
  show_score()
end

return M
