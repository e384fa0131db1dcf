-- Catch the moon: click the moon ten times before the 20 seconds run out. A click beside it costs
-- a second. The moon hops through a fixed round of places, so a recorded run can replay it.
local events = require "demo.events"
local screens = require "demo.screens"
local settings = require "demo.settings"
local sound = require "demo.sound"
local text = require "demo.text"
local ui = require "demo.ui"

local M = {}

M.GOAL = 10
M.SECONDS = 20
M.PRIZE = 5
-- Places of the moon, from the centre of the field, in canvas pixels.
M.PLACES = {
  { 0, 0 }, { -300, 120 }, { 320, -110 }, { -380, -150 }, { 150, 160 },
  { 400, 90 }, { -120, -60 }, { 250, 20 }, { -420, 40 }, { 60, -170 },
}

local root, target, tag, result, sparks, task_effect
local score, left, running, hop
-- Floating "+1" texts (UIHudText), used in turn; each hides itself when it has faded.
local hits, next_hit = {}, 1

-- The moon pops up at its next place: a tween of the tweening library scales it back to size.
local function place()
  local p = M.PLACES[(hop - 1) % #M.PLACES + 1]
  target.anchoredPosition = Vector2(p[1], p[2])
  target.localScale = Vector3(0.6, 0.6, 1)
  target:DOScale(1, 0.15)
end

-- Sparks fly where the moon was caught: the burst has ended by the next catch, so clearing it and
-- activating it again plays it afresh.
local function sparkle()
  sparks:ResetEffect()
  sparks:SetActive(false)
  sparks.rectTransform.anchoredPosition = target.anchoredPosition
  sparks:SetActive(true)
end

local function float_hit()
  local hit = hits[next_hit]
  next_hit = next_hit % #hits + 1
  hit.go:SetActive(true)
  ui.set_text(hit.go, "Label", "+" .. score)
  local p = target.position
  hit.hud:ShowHud(p.x, p.y, p.z, 0, 40)
end

-- The score and timer labels, looked up once; refresh runs every frame and hands a text to the host
-- only when it changed (every crossing makes a new host string).
local score_label, timer_label, shown_score, shown_time

local function show(label, shown, value)
  if value ~= shown then label.text = value end
  return value
end

local function refresh()
  shown_score = show(score_label, shown_score, text.get("score", score, M.GOAL))
  shown_time = show(timer_label, shown_time, text.get("time", math.max(0, left)))
end

-- The task row of the result plays its completion effect into the slot beneath it. An effect plays
-- once, so every won round gets a fresh one on a row put back as it was.
local function complete_task()
  local done = ui.find(root, "Result/Tasks/Done")
  local content = ui.find(done, "Content")
  content:SetActive(true)
  content.rectTransform.anchoredPosition = Vector2(0, -25)
  content.transform.localScale = Vector3(1, 1, 1)
  ui.find(done, "Content/RemindFinish").transform.localScale = Vector3(1, 1, 1)
  done.rectTransform.sizeDelta = Vector2(0, 50)
  ui.find(root, "Result/Tasks/Slot/Content"):SetActive(false)
  task_effect = done:AddComponent(UIActivityEffect)
  events.on_ui(done, GameEventMgr.ET_UIActivityEffectFinish, function(e)
    Log.Info("demo: play task effect finished " .. e[1])
  end)
  task_effect:InitActivtyEffect("Slot", false)
end

-- The moon and its label leave the field while the result is up, and come back with the next round.
local function show_moon(shown)
  target.sceneObject:SetActive(shown)
  tag:SetActive(shown)
end

local function finish(won)
  running = false
  show_moon(false)
  result:SetActive(true)
  ui.find(root, "Result/Tasks"):SetActive(won)
  if won then
    complete_task()
    settings.values.coins = settings.values.coins + M.PRIZE
    settings.save()
    ui.set_text(root, "Result/Message", text.get("win"))
    ui.set_text(root, "Result/Detail", text.get("won_detail", left, M.PRIZE))
    Log.Info(string.format("demo: play won with %.1f s left", left))
  else
    ui.set_text(root, "Result/Message", text.get("lose"))
    ui.set_text(root, "Result/Detail", text.get("lost_detail", score, M.GOAL))
    Log.Info(string.format("demo: play lost with %d of %d", score, M.GOAL))
  end
end

local function start()
  score, left, running, hop = 0, M.SECONDS, true, 1
  -- Gone by the next win, so the registration then finds that round's effect alone.
  if task_effect then EngineObject.Destroy(task_effect) end
  task_effect = nil
  result:SetActive(false)
  show_moon(true)
  place()
  refresh()
  Log.Info("demo: play started")
end

function M.open(r)
  root = r
  score_label, timer_label = ui.label(root, "ScorePill/Score"), ui.label(root, "TimerPill/Timer")
  shown_score, shown_time = nil, nil
  target = ui.find(root, "Field/Target").rectTransform
  result = ui.find(root, "Result")
  sparks = ui.find(root, "Field/Sparks")
  tag = ui.find(root, "Field/MoonTag")
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
  events.on_click(ui.find(root, "Result/Again"), start)
  for i = 0, 3 do
    local go = ui.find(root, "Field/Hit" .. i)
    hits[#hits + 1] = { go = go, hud = go:GetComponent("UIHudText") }
  end
  -- A label rides above the moon wherever it hops.
  tag:GetComponent("UIFollowTarget2D"):SetTarget(target.sceneObject, 0, 64)
  events.on_click(target.sceneObject, function()
    if not running then return end
    score = score + 1
    hop = hop + 1
    sparkle()
    float_hit()
    sound.catch()
    Log.Info(string.format("demo: play hit %d of %d", score, M.GOAL))
    if score >= M.GOAL then
      refresh()
      finish(true)
    else
      place()
      refresh()
    end
  end)
  events.on_click(ui.find(root, "Field"), function()
    if not running then return end
    left = left - 1
    Log.Info("demo: play missed")
    refresh()
  end)
end

M.show = start

function M.update(_, dt)
  if not running then return end
  left = left - dt
  if left <= 0 then
    left = 0
    refresh()
    finish(false)
  else
    refresh()
  end
end

return M
