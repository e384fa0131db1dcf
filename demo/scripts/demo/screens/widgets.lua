-- Widgets: the hub of the widget pages. Its scene has a row of hidden slots; the pages listed in
-- demo.widgets.pages take the first ones, in order.
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local pages = require "demo.widgets.pages"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

function M.open(root)
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
  for i, page in ipairs(pages) do
    local slot = ui.find(root, "Pages/Page" .. i)
    slot:SetActive(true)
    events.on_click(slot, function()
      Log.Info("demo: widgets " .. page.screen)
      screens.show(page.screen)
    end)
  end
end

function M.show(root)
  for i, page in ipairs(pages) do
    ui.set_text(root, "Pages/Page" .. i .. "/Label", lang(page))
  end
end

return M
