-- The pages of the Widgets screen, in the order the hub lists them: each one is a screen of its own.
return {
  { screen = "WidgetsText", en = "Text", zh = "文本" },
}
