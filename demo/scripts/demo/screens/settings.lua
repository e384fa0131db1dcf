-- Settings: two toggles and a slider, saved to the data folder on every change.
local events = require "demo.events"
local language = require "demo.language"
local screens = require "demo.screens"
local settings = require "demo.settings"
local sounds = require "demo.sound"
local text = require "demo.text"
local ui = require "demo.ui"

local M = {}

local sound, chinese, volume
local capture, thumb, empty, waiting

local function show_volume(root)
  ui.set_text(root, "Card/VolumeLabel", text.get("volume", settings.values.volume))
end

local function changed(root)
  settings.save()
  sounds.apply()
  ui.set_text(root, "Card/Saved", text.get("saved"))
  Log.Info(string.format("demo: settings saved (sound=%s chinese=%s volume=%d)",
    tostring(settings.values.sound), tostring(settings.values.chinese), settings.values.volume))
end

function M.open(root)
  sound = ui.find(root, "Card/Sound"):GetComponent("Toggle")
  chinese = ui.find(root, "Card/Chinese"):GetComponent("Toggle")
  volume = ui.find(root, "Card/Volume"):GetComponent("Slider")
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
  capture = ui.find(root, "Snapshot"):GetComponent("UICaptureScreen")
  thumb = ui.find(root, "Snapshot/Frame/Thumb"):GetComponent("RawImage")
  empty = ui.find(root, "Snapshot/Frame/Empty")
  events.on_click(ui.find(root, "Snapshot/Take"), function()
    capture:StartScreenShoot()
    waiting = true
  end)
  events.on_ui(sound.sceneObject, GameEventMgr.ET_UIToggle, function(e)
    settings.values.sound = e[1]
    changed(root)
  end)
  events.on_ui(chinese.sceneObject, GameEventMgr.ET_UIToggle, function(e)
    settings.values.chinese = e[1]
    -- The screen switches language at once; the others as they are shown next.
    language.apply(root)
    show_volume(root)
    changed(root)
  end)
  events.on_ui(volume.sceneObject, GameEventMgr.ET_UISliderValueChange, function(e)
    settings.values.volume = math.floor(e[1] + 0.5)
    show_volume(root)
    changed(root)
  end)
end

function M.show(root)
  sound.isOn = settings.values.sound
  chinese.isOn = settings.values.chinese
  volume.value = settings.values.volume
  show_volume(root)
  ui.set_text(root, "Card/Saved", "")
end

-- The capture is ready at the end of the frame it was asked in; the thumbnail shows it from then on.
function M.update()
  if not waiting or not capture:IsShoot() then return end
  waiting = false
  local shot = capture:GetTexture()
  thumb.texture = shot
  thumb.color = Color(1, 1, 1, 1)
  empty:SetActive(false)
  Log.Info(string.format("demo: settings snapshot %dx%d", shot.width, shot.height))
end

return M
