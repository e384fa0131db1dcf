-- Widgets, Effects page: a sprite-sheet explosion (EffectSpriteAnim), a lamp tinted by the colours a light
-- animation reports (EffectLightAnim, ET_EffectEvent), a scrolling texture (EffectUVAnim), a spark that
-- grows, fades and hides, replayed every two seconds (EffectDelayKill), random fireworks (EffectRandomPlay)
-- and a spinning, pulsing star (EffectRotationAnim, EffectColorAnim). Through an open window in the page
-- its own camera shows a small world: a laser between two moving points (EffectLine), a camera-facing
-- marker (EffectBillboard), an object following a Bezier path (BezierFollower) and the skeleton
-- character dashing to and fro with a trail of after-images (SkeletonGraphicGhost).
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
  World = { en = "Laser, marker, ghost trail, Bezier path", zh = "激光、标记、残影、贝塞尔路径" },
}

local SPARK_EVERY = 2

local root, lamp, light_id, spark_kill, spark_grow, spark_image, since_spark
local world, laser, laser_from, laser_to, hero
local laser_time = 0
local DASH_FROM, DASH_TO, DASH_SPEED = -1.4, 0.4, 1.5   -- world units, units per second
local GHOST_EVERY, GHOST_SECONDS = 0.08, 0.45
local GHOST_FROM, GHOST_TO = Color(0.55, 0.8, 1, 0.7), Color(0.55, 0.8, 1, 0)
local dash_direction, since_ghost = 1, 0
local lamp_reported = false

local function replay_spark()
  -- The run's end hid the spark; show it again before the next run.
  spark_image.enabled = true
  spark_kill:Play()
  spark_grow:Play()
  since_spark = 0
end

-- The laser's ends circle opposite each other; the line is told where they are every frame.
local function move_laser(dt)
  laser_time = laser_time + dt
  local a = laser_time * 1.7
  local from = Vector3(-3.6 + 0.5 * math.cos(a), 0.9 * math.sin(a), 0)
  local to = Vector3(-2.2 - 0.5 * math.cos(a), -0.9 * math.sin(a), 0)
  laser_from.position = from
  laser_to.position = to
  laser:SetPosition(from.x, from.y, from.z, to.x, to.y, to.z)
end

-- The character runs to one end and back; while it runs it leaves an after-image every few frames.
local function dash(dt)
  local p = hero.position
  local x = p.x + dash_direction * DASH_SPEED * dt
  if x > DASH_TO or x < DASH_FROM then
    dash_direction = -dash_direction
    x = math.max(DASH_FROM, math.min(DASH_TO, x))
    hero.localScale = Vector3(0.9 * dash_direction, 0.9, 0.9)
  end
  hero.position = Vector3(x, p.y, p.z)
  since_ghost = since_ghost + dt
  if since_ghost >= GHOST_EVERY then
    since_ghost = 0
    local go = hero.sceneObject
    SkeletonGraphicGhost.CreateSkeletonGraphicGhost(go, go, GHOST_SECONDS, GHOST_FROM, GHOST_TO, 1)
  end
end

function M.open(screen_root)
  root = screen_root
  -- The world came with the page's scene as a root of its own.
  world = SceneObject.Find("WidgetsEffectsWorld")
  laser = ui.find(world, "Laser"):GetComponent("EffectLine")
  laser_from = ui.find(world, "LaserFrom").transform
  laser_to = ui.find(world, "LaserTo").transform
  hero = ui.find(world, "Hero").transform
  world:SetActive(false)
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
  ui.boot_canvas(false)
  world:SetActive(true)
  move_laser(0)
end

function M.hide()
  world:SetActive(false)
  ui.boot_canvas(true)
end

function M.update(_, dt)
  since_spark = since_spark + dt
  if since_spark >= SPARK_EVERY then replay_spark() end
  move_laser(dt)
  dash(dt)
end

return M
