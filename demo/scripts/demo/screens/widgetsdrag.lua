-- Drag: the drag-and-glide widgets of the host.
--   Gallery: a pager of five pages; each bound page shows its tint, the dots follow the current page.
--   Chat: a chat window that reports a release pulled past its ends.
--   Slide: a looping selector of seven characters built from three cards.
--   Nested: two lists with scroll arrows inside a horizontal pager; side drags go to the pager.
--   Stick: a joystick moving a marker (the marker is moved by the host's own consumer of its reports).
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local PAGES = 5
local CHARACTERS = {
  { en = "Moon", zh = "月" }, { en = "Star", zh = "星" }, { en = "Sun", zh = "日" }, { en = "Cloud", zh = "云" },
  { en = "Rain", zh = "雨" }, { en = "Wind", zh = "风" }, { en = "Snow", zh = "雪" },
}
local CARDS = { "A", "B", "C" }   -- the selector's items, in its list order

local status = {}
local gallery_root, pager, selector, slide_root
local current_page = 0
local center = 1        -- the character in the middle card
local last_step = 0     -- the selector's last step: +1 moved the cards right (the previous character came in)
local offset = 0        -- card k of the list sits in slot (offset + k) mod 3, as in the selector

local function say(panel, en, zh)
  status[panel].text = lang({ en = en, zh = zh })
end

local function wrap(i)
  return (i - 1) % #CHARACTERS + 1
end

local function show_character(card, index)
  ui.set_text(slide_root, "Select/" .. card .. "/Label", lang(CHARACTERS[wrap(index)]))
end

local function show_page_state()
  for k = 1, PAGES do ui.find(gallery_root, "Dot" .. k .. "/On"):SetActive(k == current_page + 1) end
  say("Gallery", "Page " .. (current_page + 1) .. " / " .. PAGES, "第 " .. (current_page + 1) .. " / " .. PAGES .. " 页")
end

local function open_gallery(root)
  gallery_root = ui.find(root, "Gallery")
  local go = ui.find(gallery_root, "Pager")
  pager = go:GetComponent("UISwipeView")
  events.on_ui(go, GameEventMgr.ET_UISwipeViewChange, function(e)
    for k = 1, PAGES do ui.find(e[1], "Tint" .. k):SetActive(k == e[2] + 1) end
  end)
  events.on_ui(go, GameEventMgr.ET_UISwipeViewSelect, function(e)
    current_page = e[1]
    show_page_state()
    Log.Info("demo: drag gallery page " .. (e[1] + 1))
  end)
  pager:InitSwipeView(PAGES, 0, 1)
end

local function open_chat(root)
  local go = ui.find(root, "Chat/Chat")
  local chat = go:GetComponent("UIChatSwipeView")
  events.on_ui(go, GameEventMgr.ET_UIChatViewUpdate, function(e)
    if e[1] == 2 then
      say("Chat", "Pulled down: earlier messages", "下拉：更早的消息")
    else
      say("Chat", "Pulled far down", "下拉很远")
    end
    Log.Info("demo: drag chat pull " .. e[1])
  end)
  chat:Init()
end

local function show_characters()
  -- The middle slot holds the centre character.
  for slot = 0, 2 do
    local card = CARDS[(slot - offset) % 3 + 1]
    show_character(card, center + slot - 1)
  end
  say("Slide", "Character: " .. CHARACTERS[center].en, "角色：" .. CHARACTERS[center].zh)
end

local function open_slide(root)
  slide_root = ui.find(root, "Slide")
  local go = ui.find(slide_root, "Select")
  selector = go:GetComponent("UISlideSelect")
  events.on_ui(go, GameEventMgr.ET_UISlideSelectEnd, function(e)
    last_step = -e[1]
    center = wrap(center - last_step)
    offset = (offset + last_step) % 3
  end)
  events.on_ui(go, GameEventMgr.ET_UISlideSelectChange, function(e)
    if e[1] < 0 then return end
    -- The recycled card came in at the far end: it shows the neighbour on that side.
    show_character(CARDS[e[1] + 1], last_step > 0 and center - 1 or center + 1)
    say("Slide", "Character: " .. CHARACTERS[center].en, "角色：" .. CHARACTERS[center].zh)
    Log.Info("demo: drag character " .. CHARACTERS[center].en)
  end)
  events.on_click(ui.find(slide_root, "Prev"), function() selector:SlideByOffset(1) end)
  events.on_click(ui.find(slide_root, "Next"), function() selector:SlideByOffset(-1) end)
  selector:Init()
end

function M.open(root)
  for _, panel in ipairs({ "Gallery", "Chat", "Slide", "Nested", "Stick" }) do status[panel] = ui.label(root, panel .. "/Status") end
  events.on_click(ui.find(root, "Back"), function() screens.show("Widgets") end)
  open_gallery(root)
  open_chat(root)
  open_slide(root)
end

function M.show(root)
  show_page_state()
  show_characters()
  say("Chat", "Pull the messages down", "把消息往下拉")
  say("Nested", "Up/down: list · sideways: pager", "上下：列表 · 左右：翻页")
  say("Stick", "Drag the stick", "拖动摇杆")
  Log.Info("demo: drag shown")
end

return M
