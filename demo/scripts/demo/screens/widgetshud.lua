-- Widgets, HUD & skills page: a skill bar and a scratch card.
--   Strike: a plain cooldown of 4 s counting down. Focus: a 6 s cooldown that fills up.
--   Dash: three charges, one recharging at a time over 5 s, with a short combo lock after each use.
--   Every skill button grows while pressed (UIButtonScale). The scratch card's moon cover is rubbed
--   away by the pointer (UITaskScrub, fed by UITaskScrubPointer) and shows the prize beneath.
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local STRIKE, FOCUS = 4, 6
local DASH_CHARGES, DASH_RECHARGE, DASH_COMBO = 3, 5, 0.6

local root, status
local dials = {}
local strike_left, focus_left = 0, 0
local charges, recharge = DASH_CHARGES, 0

local function say(en, zh)
  status.text = lang({ en = en, zh = zh })
end

local function dash_dial(combo)
  dials.Dash:SetCooldown(DASH_CHARGES, charges, DASH_RECHARGE, recharge, combo)
end

local function use(name)
  if name == "Strike" then
    if strike_left > 0 then return say("Strike is cooling down", "打击冷却中") end
    strike_left = STRIKE
    dials.Strike:SetCooldown(STRIKE, STRIKE)
  elseif name == "Focus" then
    if focus_left > 0 then return say("Focus is charging", "蓄力中") end
    focus_left = FOCUS
    dials.Focus:SetCooldown(FOCUS, FOCUS)
  else
    if charges <= 0 then return say("No dash left", "没有冲刺次数") end
    charges = charges - 1
    if recharge <= 0 then recharge = DASH_RECHARGE end
    dash_dial(DASH_COMBO)
  end
  Log.Info("demo: hud skill " .. name .. " used, dash charges " .. charges)
  say(string.format("%s used · dash %d / %d", name, charges, DASH_CHARGES),
    string.format("使用了%s · 冲刺 %d / %d", ({ Strike = "打击", Focus = "蓄力", Dash = "冲刺" })[name], charges, DASH_CHARGES))
end

function M.open(r)
  root = r
  status = ui.label(root, "Skills/Status")
  events.on_click(ui.find(root, "Back"), function() screens.show("Widgets") end)
  for _, name in ipairs({ "Strike", "Focus", "Dash" }) do
    local go = ui.find(root, "Skills/" .. name)
    dials[name] = go:GetComponent("UISpellCooldown")
    events.on_click(go, function() use(name) end)
  end
  dash_dial(0)
end

function M.show()
  say("Click a skill", "点击技能")
  Log.Info("demo: hud shown")
end

function M.update(_, dt)
  strike_left = math.max(0, strike_left - dt)
  focus_left = math.max(0, focus_left - dt)
  if recharge > 0 then
    recharge = recharge - dt
    if recharge <= 0 then
      -- The dial counts the charge itself; the next recharge is started from here.
      charges = charges + 1
      recharge = charges < DASH_CHARGES and DASH_RECHARGE or 0
      if recharge > 0 then dash_dial(0) end
    end
  end
  ui.set_text(root, "Skills/Strike/Time", strike_left > 0 and string.format("%.1f s", strike_left) or "")
  ui.set_text(root, "Skills/Focus/Time", focus_left > 0 and string.format("%.1f s", focus_left) or "")
  ui.set_text(root, "Skills/Dash/Time", recharge > 0 and string.format("%.1f s", recharge) or "")
end

return M
