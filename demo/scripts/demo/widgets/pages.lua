-- The pages of the Widgets hub, in the order of its buttons. Each page is a screen of its own
-- (assets/UI/<screen>.scene, demo/screens/<lowercase screen>.lua) with a Back button to "Widgets".
return {
  { screen = "WidgetsLists", en = "Lists", zh = "列表" },
  { screen = "WidgetsText", en = "Text", zh = "文本" },
  { screen = "Aim", en = "Aim", zh = "瞄准" },
}
