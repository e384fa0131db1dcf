-- Settings persisted in the writable data folder through the device utilities, one "key=value"
-- line each, so they survive restarts of the scripts and of the game.
local M = {}

M.values = { sound = true, chinese = false, volume = 80, coins = 0 }

local function path()
  return Application.dataPath .. "/demo-settings.txt"
end

function M.load()
  local text = NativeAppUtils.ReadFile(path())
  for key, value in string.gmatch(text or "", "(%w+)=([^\n]*)") do
    local old = M.values[key]
    if type(old) == "boolean" then
      M.values[key] = value == "true"
    elseif type(old) == "number" then
      M.values[key] = tonumber(value) or old
    end
  end
  Log.Info(string.format("demo: settings loaded (sound=%s chinese=%s volume=%d coins=%d)",
    tostring(M.values.sound), tostring(M.values.chinese), M.values.volume, M.values.coins))
end

function M.save()
  local lines = {}
  for _, key in ipairs({ "sound", "chinese", "volume", "coins" }) do
    lines[#lines + 1] = key .. "=" .. tostring(M.values[key])
  end
  NativeAppUtils.WriteFile(path(), table.concat(lines, "\n") .. "\n")
end

return M
