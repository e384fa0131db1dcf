-- Picks the English or Chinese text of an entry { en = ..., zh = ... } by the language setting,
-- as demo.text does for its own texts.
local settings = require "demo.settings"

return function(entry)
  return settings.values.chinese and entry.zh or entry.en
end
