-- Shop: a list of items bought with the coins won in the play screen. An item bought is owned: its
-- price and its Buy button give way to a mark that says so.
local events = require "demo.events"
local screens = require "demo.screens"
local settings = require "demo.settings"
local text = require "demo.text"
local toast = require "demo.toast"
local ui = require "demo.ui"
local lang = require "demo.widgets.lang"

local M = {}

-- In the order of the rows of assets/UI/Shop.scene, whose icons are drawn for these items.
local ITEMS = {
  { en = "Moon boots", zh = "月球靴", price = 3 },
  { en = "Star map", zh = "星图", price = 5 },
  { en = "Comet tail", zh = "彗尾", price = 8 },
  { en = "Crater hat", zh = "环形山帽", price = 2 },
  { en = "Tide clock", zh = "潮汐钟", price = 12 },
  { en = "Night lamp", zh = "夜灯", price = 1 },
}

local owned = {}

local function refresh(root)
  ui.set_text(root, "Coins", text.get("coins", settings.values.coins))
  for i, item in ipairs(ITEMS) do
    local row = "List/Row" .. (i - 1)
    ui.set_text(root, row .. "/Name", lang(item))
    ui.set_text(root, row .. "/Price", tostring(item.price))
    ui.find(root, row .. "/Price"):SetActive(not owned[i])
    ui.find(root, row .. "/PriceCoin"):SetActive(not owned[i])
    ui.find(root, row .. "/Buy"):SetActive(not owned[i])
    ui.find(root, row .. "/Owned"):SetActive(owned[i] == true)
  end
end

function M.open(root)
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
  for i, item in ipairs(ITEMS) do
    events.on_click(ui.find(root, "List/Row" .. (i - 1) .. "/Buy"), function()
      if owned[i] then return end
      if settings.values.coins < item.price then
        toast.show(text.get("too_poor", lang(item)))
        return
      end
      settings.values.coins = settings.values.coins - item.price
      owned[i] = true
      settings.save()
      Log.Info("demo: bought " .. item.en)
      toast.show(text.get("bought", lang(item)))
      refresh(root)
    end)
  end
end

M.show = refresh

return M
