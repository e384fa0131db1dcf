-- Lists: the four recycling list widgets of the host, each driven through the event queue.
--   Dynamic list: 10,000 entries paged in 50 at a time when the user drags to the end (the "server"
--   answers after a short delay, so the loading indicator shows), with the more indicator below.
--   Scroll list view: 200 cells in two columns bulging along a curve.
--   Tree view: continents, countries and cities; a click selects a node and opens or closes it.
--   Loop list: a carousel of seven cards turned by the arrow buttons.
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local TOTAL, PAGE, ANSWER_DELAY = 10000, 50, 0.6
local dynamic, scroll, tree, loop
local status = {}
local loaded, wanted, wait = 0, nil, 0

local function say(panel, en, zh)
  status[panel].text = lang({ en = en, zh = zh })
end

local function next_page()
  local ids = {}
  for i = 1, math.min(PAGE, TOTAL - loaded) do ids[i] = loaded + i end
  loaded = loaded + #ids
  dynamic:AddPageListItem(ids)
  Log.Info("demo: lists loaded " .. loaded .. " of " .. TOTAL)
  say("Dynamic", string.format("Loaded %d / %d", loaded, TOTAL), string.format("已加载 %d / %d", loaded, TOTAL))
end

local function open_dynamic(root)
  local go = ui.find(root, "Dynamic/List")
  dynamic = go:GetComponent("UIDynamicList")
  events.on_ui(go, GameEventMgr.ET_UIDynamicListItemUpdate, function(e)
    ui.set_text(e[1], "Label", lang({ en = "Entry " .. e[2], zh = "条目 " .. e[2] }))
  end)
  events.on_ui(go, GameEventMgr.ET_UIDynamicListItemRequest, function(e)
    wanted, wait = e[1], ANSWER_DELAY
    Log.Info("demo: lists page " .. e[1] .. " requested")
    say("Dynamic", "Loading page " .. e[1] .. "…", "正在加载第 " .. e[1] .. " 页…")
  end)
  events.on_ui(go, GameEventMgr.ET_UIDynamicListItemSelect, function(e)
    say("Dynamic", "Selected entry " .. e[1], "已选择条目 " .. e[1])
    Log.Info("demo: lists entry " .. e[1] .. " selected, clicked " .. tostring(e[3]))
  end)
  dynamic:Init()
  next_page()
end

local function open_scroll(root)
  local go = ui.find(root, "Scroll/View")
  scroll = go:GetComponent("UIScrollListView")
  events.on_ui(go, GameEventMgr.ET_UIScrollListViewChange, function(e)
    if e[3] then ui.set_text(e[1], "Label", lang({ en = "Cell " .. (e[2] + 1), zh = "格 " .. (e[2] + 1) })) end
    say("Scroll", string.format("Bound %d – %d of 200", scroll:GetStartFlagIndex() + 1, scroll:GetEndFlagIndex() + 1),
      string.format("已绑定 %d – %d / 200", scroll:GetStartFlagIndex() + 1, scroll:GetEndFlagIndex() + 1))
  end)
  scroll:InitScrollListView(200, 12)
end

-- id -> { en, zh } of every tree node.
local places = {}

local function place(parent, id, level, en, zh)
  local node = UITreeNodeData(id, level)
  places[id] = { en = en, zh = zh }
  if parent then parent:AddChild(node) end
  return node
end

local function build_tree()
  local asia = place(nil, 1, 0, "Asia", "亚洲")
  local china = place(asia, 11, 1, "China", "中国")
  place(china, 111, 2, "Beijing", "北京")
  place(china, 112, 2, "Shanghai", "上海")
  local japan = place(asia, 12, 1, "Japan", "日本")
  place(japan, 121, 2, "Tokyo", "东京")
  place(japan, 122, 2, "Osaka", "大阪")
  local europe = place(nil, 2, 0, "Europe", "欧洲")
  local france = place(europe, 21, 1, "France", "法国")
  place(france, 211, 2, "Paris", "巴黎")
  place(france, 212, 2, "Lyon", "里昂")
  local germany = place(europe, 22, 1, "Germany", "德国")
  place(germany, 221, 2, "Berlin", "柏林")
  local americas = place(nil, 3, 0, "Americas", "美洲")
  local brazil = place(americas, 31, 1, "Brazil", "巴西")
  place(brazil, 311, 2, "São Paulo", "圣保罗")
  local canada = place(americas, 32, 1, "Canada", "加拿大")
  place(canada, 321, 2, "Toronto", "多伦多")
  return { asia, europe, americas }
end

local function open_tree(root)
  local go = ui.find(root, "Tree/View")
  tree = go:GetComponent("UITreeView")
  events.on_ui(go, GameEventMgr.ET_UITreeViewChange, function(e)
    local row, node = e[1], e[2]
    local mark = node:GetChildCount() == 0 and "  " or (node.is_expand and "− " or "+ ")
    ui.set_text(row, "Label", mark .. lang(places[node.id]))
    ui.find(row, "Mark"):SetActive(node.is_select)
  end)
  events.on_ui(go, GameEventMgr.ET_UITreeViewSelect, function(e)
    local name = places[e[1].id]
    say("Tree", "Selected " .. name.en, "已选择 " .. name.zh)
    Log.Info("demo: lists tree node " .. e[1].id .. " selected")
  end)
  tree:Init(build_tree())
end

local function open_loop(root)
  local go = ui.find(root, "Loop/Carousel")
  loop = go:GetComponent("UILoopListView")
  events.on_ui(go, GameEventMgr.ET_UILoopListItemSelect, function()
    say("Loop", "Card " .. loop:GetCurIndex(), "卡片 " .. loop:GetCurIndex())
    Log.Info("demo: lists card " .. loop:GetCurIndex())
  end)
  events.on_click(ui.find(root, "Loop/Prev"), function() loop:SelectLast() end)
  events.on_click(ui.find(root, "Loop/Next"), function() loop:SelectNext() end)
end

function M.open(root)
  for _, panel in ipairs({ "Dynamic", "Scroll", "Tree", "Loop" }) do status[panel] = ui.label(root, panel .. "/Status") end
  events.on_click(ui.find(root, "Back"), function() screens.show("Widgets") end)
  open_dynamic(root)
  open_scroll(root)
  open_tree(root)
  open_loop(root)
end

function M.show(root)
  -- Bound items and rows are reported again, so they take the current language.
  dynamic:UpdateList()
  tree:UpdateTreeNode()
  loop:Refresh(true)
  say("Loop", "Card " .. loop:GetCurIndex(), "卡片 " .. loop:GetCurIndex())
  Log.Info("demo: lists shown")
end

function M.update(root, dt)
  if not wanted then return end
  wait = wait - dt
  if wait > 0 then return end
  wanted = nil
  if loaded < TOTAL then
    next_page()
  else
    dynamic:AddPageListItem({})
    say("Dynamic", "All 10000 entries loaded", "10000 条目已全部加载")
  end
end

function M.hide()
  wanted = nil
end

return M
