-- The demo's sound: a click for every button, a chime when the moon is caught, and looping music.
-- The clips come out of the bundles like any asset; the volume follows the settings.
local settings = require "demo.settings"
local ui = require "demo.ui"

local M = {}

local holder, effects, music
local clips = {}
local played = { click = 0, catch = 0 }

local function load(name)
  local clip = GameResourceMgr.LoadAssetSync("Sound/" .. name, "AudioClip")
  if clip == nil then Log.Warning("demo: the sound " .. name .. " is missing") end
  return clip
end

-- Sets the master volume from the settings (silent when sound is off).
function M.apply()
  AudioListener.volume = settings.values.sound and settings.values.volume / 100 or 0
end

function M.start()
  holder = SceneObject("Sound")
  EngineObject.SurviveSceneLoads(holder)
  holder:AddComponent(AudioListener)
  effects = holder:AddComponent(AudioSource)
  music = holder:AddComponent(AudioSource)
  clips.click, clips.catch = load("Click"), load("Catch")
  music.clip = load("Music")
  music.loop = true
  music.volume = 0.6
  M.apply()
  if music.clip then
    music:Play()
    Log.Info(string.format("demo: music playing (%.1f s, streamed: %s)", music.clip.length, tostring(music.clip.isStreamed)))
  end
end

local function play(name)
  if effects and clips[name] then
    effects:PlayOneShot(clips[name])
    played[name] = played[name] + 1
  end
end

function M.click() play("click") end

function M.catch() play("catch") end

-- Logs what was played, at the end of a run (tests read it in the game log).
function M.report()
  Log.Info(string.format("demo: sound played %d clicks and %d catches; music at %.1f s, playing: %s; volume %.2f",
    played.click, played.catch, music and music.time or 0, tostring(music ~= nil and music.isPlaying), AudioListener.volume))
end

-- The object survives scene loads, so a restarted state would hear two musics without this.
function M.stop()
  if holder then ui.destroy(holder) end
  holder, effects, music = nil, nil, nil
end

return M
