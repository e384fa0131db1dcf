-- Widgets, Graphics page: a colour picker of four strips tinting a preview (UIColorPicker), titles
-- coloured with gradients (UIFadeColor), a radar chart of stats growing from its centre (UIPolygon)
-- and a guided step that frames the menu's Shop button and lets only it be pressed (GuideMask).
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local texts = {
  value = { en = "H %.2f  S %.2f  V %.2f  A %.2f", zh = "色相 %.2f  饱和 %.2f  明度 %.2f  透明 %.2f" },
  guide_hint = { en = "Opens the menu and frames its Shop button", zh = "打开菜单并框出商店按钮" },
  guide_step = { en = "Press the Shop button", zh = "请点击商店按钮" },
  stats = {
    { en = "Speed", zh = "速度" }, { en = "Power", zh = "力量" }, { en = "Luck", zh = "幸运" },
    { en = "Focus", zh = "专注" }, { en = "Stamina", zh = "耐力" }, { en = "Charm", zh = "魅力" },
  },
}

-- Rolls go through these sets in turn, so a recorded run sees the same chart.
local STAT_SETS = {
  { 0.9, 0.55, 0.75, 0.4, 0.85, 0.6 },
  { 0.5, 0.95, 0.35, 0.8, 0.6, 0.9 },
  { 0.7, 0.4, 1.0, 0.65, 0.3, 0.75 },
}

local mgr = GameEventMgr.GetInstance()
local root, picker, picker_go, preview, value_label, chart, roll
local guide_root, mask, mask_go

local function show_colour()
  preview.color = picker:GetRGBColor()
  local hsv = picker:GetHSVColor()
  value_label.text = string.format(lang(texts.value), hsv.r, hsv.g / 2, hsv.b / 2, hsv.a)
end

local function grow_chart()
  chart:SetValue(STAT_SETS[roll], true)
  Log.Info("demo: graphics chart " .. roll)
end

local function end_guide()
  mask:SetTarget(nil, 0, 0)
  guide_root:SetActive(false)
  Log.Info("demo: graphics guide done")
end

local function start_guide()
  screens.show("Menu")
  screens.when_loaded("Menu", function(menu)
    guide_root:SetActive(true)
    ui.set_text(guide_root, "Hint", lang(texts.guide_step))
    mask:SetTarget(ui.find(menu, "ShopButton"), 1, 0.72)
    Log.Info("demo: graphics guide started")
  end)
end

function M.open(r)
  root = r
  picker_go = ui.find(root, "Picker/Strips")
  picker = picker_go:GetComponent(UIColorPicker)
  preview = ui.find(root, "Picker/Preview"):GetComponent("Image")
  value_label = ui.label(root, "Picker/Value")
  chart = ui.find(root, "Stats/Chart"):GetComponent("UIPolygon")
  ui.find(root, "Stats/Web"):GetComponent("UIPolygon"):SetValue({ 1, 1, 1, 1, 1, 1 }, false)
  -- The overlay and the camera came with this page's scene, as roots of their own; the overlay
  -- is found while it is still active.
  guide_root = SceneObject.Find("WidgetsGraphicsGuide")
  mask_go = ui.find(guide_root, "Mask")
  mask = mask_go:GetComponent(GuideMask)
  guide_root:SetActive(false)
  roll = 1
  mgr:RegisterCustomEvent(picker_go)
  mgr:RegisterCustomEvent(mask_go)
  events.on(GameEventMgr.ET_CustomEvent, function(e)
    if e.event_tag == picker_go.instanceId then
      show_colour()
    elseif e.event_tag == mask_go.instanceId then
      end_guide()
    end
  end)
  events.on_click(ui.find(root, "Back"), function() screens.show("Widgets") end)
  events.on_click(ui.find(root, "Stats/Roll"), function()
    roll = roll % #STAT_SETS + 1
    grow_chart()
  end)
  events.on_click(ui.find(root, "Titles/Guide"), start_guide)
end

-- The overlay and the camera are roots of their own, so they go with the page's root.
function M.destroy()
  EngineObject.Destroy(guide_root)
  local camera = SceneObject.Find("UICamera")
  if camera then EngineObject.Destroy(camera) end
end

function M.show()
  picker:SetHSVColor(Color(0.58, 1.6, 1.8, 1))
  show_colour()
  ui.set_text(root, "Titles/GuideHint", lang(texts.guide_hint))
  for i, stat in ipairs(texts.stats) do
    ui.set_text(root, "Stats/Stat" .. i, lang(stat))
  end
  grow_chart()
end

return M
