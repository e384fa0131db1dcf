-- Main menu: the way to every other screen, the moon picture and a restart of the scripts.
local events = require "demo.events"
local hero = require "demo.hero"
local moon = require "demo.moon"
local screens = require "demo.screens"
local settings = require "demo.settings"
local state = require "demo.state"
local text = require "demo.text"
local toast = require "demo.toast"
local ui = require "demo.ui"

local M = {}

local picture

local function show_moon(texture)
  if picture then
    picture.texture = texture
    picture.color = Color(1, 1, 1, 1)
  end
end

function M.open(root)
  picture = ui.find(root, "MoonFrame/MoonPicture"):GetComponent("RawImage")
  hero.attach(ui.find(root, "HeroFrame/Hero"))
  moon.on_loaded = show_moon
  if moon.texture then show_moon(moon.texture) end
  for button, screen in pairs({ PlayButton = "Play", ShopButton = "Shop", SettingsButton = "Settings", EaseButton = "Ease", WidgetsButton = "Widgets", FieldButton = "Field" }) do
    events.on_click(ui.find(root, button), function()
      Log.Info("demo: menu " .. screen)
      screens.show(screen)
    end)
  end
  events.on_click(ui.find(root, "RestartButton"), function()
    Log.Info("demo: menu restart")
    toast.show(text.get("restart"))
    GameEntry.Restart()
  end)
end

function M.show(root)
  ui.set_text(root, "Welcome", text.get("welcome", state.player or "?"))
  ui.set_text(root, "Coins", text.get("coins", settings.values.coins))
end

function M.update(_, dt)
  hero.update(dt)
end

return M
