-- Shop: a list of items bought with the coins won in the play screen.
local events = require "demo.events"
local screens = require "demo.screens"
local settings = require "demo.settings"
local text = require "demo.text"
local toast = require "demo.toast"
local ui = require "demo.ui"

local M = {}

local ITEMS = {
  { name = "Moon boots  月球靴", price = 3 },
  { name = "Star map  星图", price = 5 },
  { name = "Comet tail  彗尾", price = 8 },
  { name = "Crater hat  环形山帽", price = 2 },
  { name = "Tide clock  潮汐钟", price = 12 },
  { name = "Night lamp  夜灯", price = 1 },
}

local owned = {}

local function refresh(root)
  ui.set_text(root, "Coins", text.get("coins", settings.values.coins))
  for i, item in ipairs(ITEMS) do
    local row = "List/Row" .. (i - 1)
    ui.set_text(root, row .. "/Name", item.name)
    ui.set_text(root, row .. "/Price", owned[i] and "owned 已有" or (item.price .. " ¤"))
  end
end

function M.open(root)
  events.on_click(ui.find(root, "Back"), function() screens.show("Menu") end)
  for i, item in ipairs(ITEMS) do
    events.on_click(ui.find(root, "List/Row" .. (i - 1) .. "/Buy"), function()
      if owned[i] then return end
      if settings.values.coins < item.price then
        toast.show(text.get("too_poor", item.name))
        return
      end
      settings.values.coins = settings.values.coins - item.price
      owned[i] = true
      settings.save()
      Log.Info("demo: bought " .. item.name)
      toast.show(text.get("bought", item.name))
      refresh(root)
    end)
  end
end

M.show = refresh

return M
