-- Small helpers over the bound scene and UI classes.
local M = {}

-- The scene object at `path` below `root` ("Card/Name"); an error names what is missing.
function M.find(root, path)
  local t = root.transform:Find(path)
  if t == nil then error("the screen " .. root.name .. " has no object " .. path, 2) end
  return t.sceneObject
end

-- The boot canvas lies under every screen; most screens cover it with their backgrounds, but those
-- that show the world behind them hide it while they are shown.
function M.boot_canvas(active)
  local boot = SceneObject.Find("Boot")
  if boot then boot:SetActive(active) end
end

function M.label(root, path)
  return M.find(root, path):GetComponent("TextLabel")
end

function M.set_text(root, path, text)
  M.label(root, path).text = text
end

-- Destruction lands at the end of the frame; hidden at once, the object is out of SceneObject.Find's
-- reach already, so a restarted state that looks its screens up by name finds the new ones.
function M.destroy(o)
  o:SetActive(false)
  EngineObject.Destroy(o)
end

return M
