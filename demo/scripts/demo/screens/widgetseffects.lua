-- Widgets, Effects page: a sprite-sheet explosion (EffectSpriteAnim), a lamp tinted by the colours a light
-- animation reports (EffectLightAnim, ET_EffectEvent), a scrolling texture (EffectUVAnim), a spark that
-- grows, fades and hides, replayed every two seconds (EffectDelayKill), random fireworks (EffectRandomPlay)
-- and a spinning, pulsing star (EffectRotationAnim, EffectColorAnim).
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local captions = {
  Explosion = { en = "Sprite-sheet explosion", zh = "序列帧爆炸" },
  Light = { en = "Pulsing light", zh = "呼吸灯光" },
  Scroll = { en = "Scrolling texture", zh = "滚动贴图" },
  Spark = { en = "Spark that fades and hides", zh = "渐隐消失的火花" },
  Fireworks = { en = "Random fireworks", zh = "随机烟花" },
  Spin = { en = "Spinning, pulsing star", zh = "旋转闪烁的星星" },
}

local SPARK_EVERY = 2

local root, lamp, light_id, spark_kill, spark_grow, spark_image, since_spark
local lamp_reported = false

local function replay_spark()
  -- The run's end hid the spark; show it again before the next run.
  spark_image.enabled = true
  spark_kill:Play()
  spark_grow:Play()
  since_spark = 0
end

function M.open(screen_root)
  root = screen_root
  lamp = ui.find(root, "Light/Lamp"):GetComponent(RawImage)
  light_id = lamp.sceneObject:GetComponent("EffectLightAnim").instanceId
  local flash = ui.find(root, "Spark/Flash")
  spark_image = flash:GetComponent(RawImage)
  spark_kill = flash:GetComponent("EffectDelayKill")
  spark_grow = flash:GetComponent("EffectScaleAnim")
  events.on_click(ui.find(root, "Back"), function() screens.show("Widgets") end)
  events.on(GameEventMgr.ET_EffectEvent, function(e)
    if e.event_tag ~= "LightAnim" or e[1] ~= light_id or e[2] == nil then return end
    lamp.color = e[2]
    if not lamp_reported then
      lamp_reported = true
      Log.Info("demo: effects lamp lit")
    end
  end)
end

function M.show()
  for name, words in pairs(captions) do
    ui.set_text(root, name .. "/Caption", lang(words))
  end
  replay_spark()
end

function M.update(_, dt)
  since_spark = since_spark + dt
  if since_spark >= SPARK_EVERY then replay_spark() end
end

return M
