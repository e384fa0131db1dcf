-- The demo game's main chunk: the host runs it, then calls GameInit once and the other entry
-- functions every frame, fixed step and late frame (see docs/writing-a-game.md).
local events = require "demo.events"
local screens = require "demo.screens"
local toast = require "demo.toast"
local settings = require "demo.settings"
local moon = require "demo.moon"
local tls_probe = require "demo.tls_probe"
local sound = require "demo.sound"

function GameInit()
  Log.Info("demo: GameInit, scripts from " .. require("demo.build_info").pack)
  settings.load()
  -- The boot canvas says "Loading…" until the first screen is up, in the player's language too.
  local boot = SceneObject.Find("Boot")
  if boot then require("demo.language").apply(boot) end
  -- The bridge object must exist before the activity's answers (call-ins to "SDK") arrive.
  local _ = SDK.Instance
  toast.init()
  moon.start()
  sound.start()
  screens.register("Login", require "demo.screens.login")
  screens.register("Menu", require "demo.screens.menu")
  screens.register("Shop", require "demo.screens.shop")
  screens.register("Settings", require "demo.screens.settings")
  screens.register("Play", require "demo.screens.play")
  screens.register("Ease", require "demo.screens.ease")
  screens.register("Widgets", require "demo.screens.widgets")
  screens.register("WidgetsLists", require "demo.screens.widgetslists")
  screens.register("WidgetsText", require "demo.screens.widgetstext")
  screens.register("WidgetsGraphics", require "demo.screens.widgetsgraphics")
  screens.register("WidgetsDrag", require "demo.screens.widgetsdrag")
  screens.register("WidgetsEffects", require "demo.screens.widgetseffects")
  screens.register("Aim", require "demo.screens.aim")
  screens.register("WidgetsHud", require "demo.screens.widgetshud")
  screens.register("Field", require "demo.screens.field")
  screens.show("Login")
  events.on(GameEventMgr.ET_SDK, function(e)
    Log.Info("demo: call-in " .. tostring(e[1]) .. " " .. tostring(e[2]))
    -- Lets a test (or a curious player) see how a script error looks: --call-in GameEntry CallLua '{"cmd":"crash"}'
    if e[1] == "CallLua" and string.find(e[2] or "", '"crash"', 1, true) then
      error("demo: crash requested through CallLua")
    end
    -- --call-in GameEntry CallLua '{"cmd":"tls","port":4433}' talks to a TLS server on that port.
    local port = e[1] == "CallLua" and string.find(e[2] or "", '"tls"', 1, true) and string.match(e[2], '"port"%s*:%s*(%d+)')
    if port then tls_probe.start(tonumber(port)) end
    -- Opens a screen directly, for tests: --call-in GameEntry CallLua '{"show":"WidgetsText"}'
    local show = e[1] == "CallLua" and string.match(e[2] or "", '"show"%s*:%s*"(%w+)"')
    if show then screens.show(show) end
  end)
end

function GameUpdate(dt, unscaled_dt)
  events.dispatch()
  screens.update(dt)
  toast.update(unscaled_dt)
  tls_probe.update()
end

function GameFixedUpdate(step)
end

function GameLateUpdate(dt)
end

function GameDestroy()
  Log.Info("demo: GameDestroy")
  sound.report()
  sound.stop()
  screens.destroy_all()
  toast.destroy()
end
