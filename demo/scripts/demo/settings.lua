-- Settings and the player's profile, saved in the writable data folder as one sproto message
-- (0-packed), so they survive restarts of the scripts and of the game. Fields the schema gains later
-- decode as absent from older saves, and older readers skip fields they do not know.
local core = require "sproto.core"

local M = {}

M.values = { sound = true, chinese = false, volume = 80, coins = 0, name = "" }

local profile_type = core.querytype(assert(core.newproto(require "demo.profile_schema"), "profile schema"), "Profile")

local function path()
  return Application.dataPath .. "/demo-profile.sp"
end

function M.load()
  if NativeAppUtils.IsFileExists(path()) then
    local ok, saved = pcall(function() return core.decode(profile_type, core.unpack(NativeAppUtils.ReadBinaryFile(path()))) end)
    if ok then
      for key, value in pairs(saved) do M.values[key] = value end
    else
      Log.Warning("demo: the saved profile could not be read (" .. tostring(saved) .. "); starting afresh")
    end
  end
  if M.values.name ~= "" then Log.Info("demo: profile of " .. M.values.name) end
  Log.Info(string.format("demo: settings loaded (sound=%s chinese=%s volume=%d coins=%d)",
    tostring(M.values.sound), tostring(M.values.chinese), M.values.volume, M.values.coins))
end

function M.save()
  NativeAppUtils.WriteBinaryFile(path(), core.pack(core.encode(profile_type, M.values)))
end

return M
