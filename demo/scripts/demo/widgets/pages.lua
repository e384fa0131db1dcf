-- The pages of the Widgets hub, in the order of its buttons. Each page is a screen of its own
-- (assets/UI/<screen>.scene, demo/screens/<lowercase screen>.lua) with a Back button to "Widgets".
return {
  { screen = "WidgetsLists", en = "Lists", zh = "列表" },
  { screen = "WidgetsText", en = "Text", zh = "文本" },
  { screen = "WidgetsGraphics", en = "Graphics", zh = "图形" },
  { screen = "WidgetsDrag", en = "Drag", zh = "拖动" },
  { screen = "WidgetsEffects", en = "Effects", zh = "特效" },
  { screen = "Aim", en = "Aim", zh = "瞄准" },
  { screen = "WidgetsHud", en = "HUD & skills", zh = "技能" },
}
