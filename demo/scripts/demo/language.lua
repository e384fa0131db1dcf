-- Every text of a screen in the player's language. The scenes carry their fixed texts in both
-- languages, English first ("Shop  商店"); the first time a screen is shown each such label is split
-- at its first Chinese character, and from then on every showing (and a change of the setting)
-- puts in the half of the chosen language. Texts the scripts write come from demo.text instead, and
-- a label a script has written since is left as it is.
local settings = require "demo.settings"

local M = {}

local found_in = {}   -- root instance id -> { { label, original, en, zh }, ... }

-- "Shop  商店" -> "Shop", "商店"; nil for a text that is not English followed by Chinese. Rich text
-- keeps its markup whole, so it is left alone.
function M.split(text)
  if string.find(text, "<", 1, true) then return nil end
  -- Lead bytes of the UTF-8 forms of U+3000 to U+9FFF: CJK punctuation and ideographs.
  local at = string.find(text, "[\227-\233]")
  if not at or at == 1 then return nil end
  local en = string.match(string.sub(text, 1, at - 1), "^%s*(.-)[%s/]*$")
  en = string.gsub(en, "%s*·$", "")
  if en == "" then return nil end
  return en, string.sub(text, at)
end

local function collect(o, found)
  local label = o:GetComponent("TextLabel")
  if label then
    local en, zh = M.split(label.text)
    if en then found[#found + 1] = { label = label, original = label.text, en = en, zh = zh } end
  end
  for i = 0, o.childCount - 1 do collect(o:GetChild(i), found) end
end

function M.apply(root)
  local id = root.instanceId
  local found = found_in[id]
  if not found then
    found = {}
    collect(root, found)
    found_in[id] = found
  end
  local chinese = settings.values.chinese
  local switched = 0
  for _, t in ipairs(found) do
    local now = t.label.text
    if now == t.original or now == t.en or now == t.zh then
      t.label.text = chinese and t.zh or t.en
      switched = switched + 1
    end
  end
  Log.Info(string.format("demo: texts of %s in %s: %d", root.name, chinese and "zh" or "en", switched))
end

-- A screen that goes is forgotten with it.
function M.forget(root)
  found_in[root.instanceId] = nil
end

return M
