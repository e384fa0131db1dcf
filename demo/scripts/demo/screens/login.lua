-- Login: a name of 3 to 12 letters or digits, checked when the button is pressed.
local events = require "demo.events"
local screens = require "demo.screens"
local settings = require "demo.settings"
local state = require "demo.state"
local text = require "demo.text"
local ui = require "demo.ui"

local M = {}

local field, error_label

-- The activity answers a sign-in later, through SDK.CallLua: {"event":"login","ok":true,"uid":...}.
-- The game does not wait for it: it plays offline until the account is known.
events.on(GameEventMgr.ET_SDK, function(e)
  local text = e[2] or ""
  if e[1] ~= "CallLua" or not string.find(text, '"event":"login"', 1, true) then return end
  state.uid = string.match(text, '"uid":"([^"]*)"')
  Log.Info("demo: signed in " .. (state.uid or ("failed: " .. text)))
end)

-- nil when the name is fine, else the key of the reason in demo.text.
function M.validate(name)
  if #name < 3 then return "too_short" end
  if #name > 12 then return "too_long" end
  if not string.match(name, "^[%w]+$") then return "not_alnum" end
  return nil
end

function M.open(root)
  field = ui.find(root, "Card/Name"):GetComponent("TextInputField")
  if settings.values.name ~= "" then field.text = settings.values.name end
  error_label = ui.label(root, "Card/Error")
  events.on_ui(field.sceneObject, GameEventMgr.ET_UIInputFieldValueChange, function()
    error_label.text = ""
  end)
  events.on_click(ui.find(root, "Card/LoginButton"), function()
    local name = field.text
    local problem = M.validate(name)
    -- The reason shows once, under the field it is about.
    if problem then
      error_label.text = text.get(problem)
      Log.Info("demo: login rejected '" .. name .. "': " .. text.english(problem))
      return
    end
    state.player = name
    settings.values.name = name
    settings.save()
    Log.Info("demo: login " .. name)
    -- The name is letters and digits only, so it goes into the JSON as it is.
    SDK.CallMainActicity("login", '{"name":"' .. name .. '"}')
    screens.show("Menu")
  end)
end

return M
