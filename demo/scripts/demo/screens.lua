-- Screens are scenes in the UI bundle (assets/UI/<Name>.scene), each one canvas named after the
-- screen. A screen is loaded additively the first time it is shown and kept, hidden, afterwards.
-- Scene loads finish at the end of a frame, so a screen opens one frame after it was asked for.
local language = require "demo.language"
local toast = require "demo.toast"
local ui = require "demo.ui"

local M = {}

local modules = {}   -- name -> { open(root), show(root), hide(root), update(root, dt), destroy(root) }
local roots = {}     -- name -> the screen's root scene object, once loaded
local current
-- Screens asked for and not loaded yet. More than one may be on its way when a screen is shown
-- while another still loads; each one that arrives and is not current is hidden.
local loading = {}

function M.register(name, module)
  modules[name] = module
end

local function call(name, fn, ...)
  local f = modules[name][fn]
  if f then f(roots[name], ...) end
end

function M.show(name)
  toast.clear()
  if current and roots[current] then
    call(current, "hide")
    roots[current]:SetActive(false)
  end
  current = name
  if roots[name] then
    roots[name]:SetActive(true)
    language.apply(roots[name])
    call(name, "show")
    Log.Info("demo: screen " .. name)
  elseif not loading[name] then
    loading[name] = true
    GameResourceMgr.LoadSceneSync("UI/" .. name, true)
  end
end

function M.current()
  return current
end

-- Calls `fn(root)` with the root of the screen `name` once it is loaded: at once if it is.
local waiting = {}   -- name -> { fn, ... }
function M.when_loaded(name, fn)
  if roots[name] then return fn(roots[name]) end
  waiting[name] = waiting[name] or {}
  table.insert(waiting[name], fn)
end

function M.update(dt)
  for name in pairs(loading) do
    local root = SceneObject.Find(name)
    if root then
      loading[name] = nil
      roots[name] = root
      call(name, "open")
      for _, fn in ipairs(waiting[name] or {}) do fn(root) end
      waiting[name] = nil
      if current == name then
        language.apply(root)
        call(name, "show")
        Log.Info("demo: screen " .. name)
      else
        root:SetActive(false)
      end
    end
  end
  if current and roots[current] then call(current, "update", dt) end
end

-- Before a restart the next script state loads the screens anew, so these go.
function M.destroy_all()
  for name, root in pairs(roots) do
    call(name, "destroy")
    language.forget(root)
    ui.destroy(root)
    roots[name] = nil
  end
  current, loading = nil, {}
end

return M
