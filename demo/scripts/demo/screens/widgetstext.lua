-- Widgets, Text page: a chat message with pictures in its text and links (TextPic), a title with an
-- outline and one with wider letter spacing, a link word that reports through the entry's call-in
-- (TextHyperlink), and a Chinese poem stood up in columns (VirticalText).
local events = require "demo.events"
local lang = require "demo.widgets.lang"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local texts = {
  message = {
    en = "Hello there <quad id=smile size=32/>! The moon is full tonight <quad id=moon size=32/>. "
      .. "Visit <a href=shop><color=#f2c14e>the shop</color></a> or read "
      .. "<a href=guide><color=#7fb0ff>the star guide</color></a> <quad id=star size=32/><quad id=heart size=32/>",
    zh = "你好<quad id=smile size=32/>！今晚月圆<quad id=moon size=32/>。去<a href=shop><color=#f2c14e>商店</color></a>"
      .. "看看，或者读一读<a href=guide><color=#7fb0ff>观星指南</color></a><quad id=star size=32/><quad id=heart size=32/>",
  },
  sender = { en = "Moon Bot", zh = "月亮机器人" },
  hint = { en = "Click a link in the message", zh = "点击消息里的链接" },
  clicked = { en = "Link clicked: %s", zh = "点击了链接：%s" },
  privacy = { en = "Read the <color=#f2c14e>privacy</color> notes", zh = "阅读<color=#f2c14e>隐私</color>说明" },
  word = { en = "Link word: %s", zh = "链接词：%s" },
  outlined = { en = "Moonlight Stories", zh = "月光故事" },
  spaced = { en = "WIDE LETTERS", zh = "字距加宽" },
  poem = { en = "Quiet Night Thoughts", zh = "静夜思" },
}

local function text(key, ...)
  return string.format(lang(texts[key]), ...)
end

local root, message, status, textures

-- Child i of the message shows picture i: children are reused, and the ones left over hidden.
local function show_pictures(ids)
  local parent = message.transform
  for i, id in ipairs(ids) do
    local child
    if i <= parent.childCount then
      child = parent:GetChild(i - 1).sceneObject
    else
      child = SceneObject("Picture" .. i)
      child.layer = message.sceneObject.layer
      local rt = child:AddComponent(RectTransform)
      rt:SetParent(parent, false)
      rt.pivot = Vector2(0, 0)
      rt.sizeDelta = Vector2(32, 32)
      child:AddComponent(RawImage).raycastTarget = false
    end
    child:GetComponent(RawImage).texture = textures[id]
    child:SetActive(true)
  end
  for i = #ids + 1, parent.childCount do
    parent:GetChild(i - 1).sceneObject:SetActive(false)
  end
end

function M.open(screen_root)
  root = screen_root
  message = ui.find(root, "Chat/Message"):GetComponent(TextPic)
  status = ui.label(root, "LinkStatus")
  textures = {}
  for _, id in ipairs({ "smile", "heart", "star", "moon" }) do
    textures[id] = ui.find(root, "EmojiTemplates/" .. id):GetComponent(RawImage).texture
  end
  events.on_click(ui.find(root, "Back"), function() screens.show("Widgets") end)
  events.on_ui(message.sceneObject, GameEventMgr.ET_UITextPicOnClickHref, function(e)
    status.text = text("clicked", e[1])
    Log.Info("demo: text link " .. e[1])
  end)
  events.on_ui(message.sceneObject, GameEventMgr.ET_UITextPicPopulateMesh, function()
    Log.Info("demo: text pictures placed " .. (#message.ImgPosList // 2))
  end)
  events.on(GameEventMgr.ET_SDK, function(e)
    if e[1] == "GamePrivacy" and screens.current() == "WidgetsText" then
      status.text = text("word", e[2])
      Log.Info("demo: text word " .. e[2])
    end
  end)
end

function M.show()
  show_pictures(message:SetTextPicValue(text("message")))
  status.text = text("hint")
  ui.set_text(root, "Chat/Sender", text("sender"))
  ui.set_text(root, "Privacy", text("privacy"))
  ui.set_text(root, "OutlinedTitle", text("outlined"))
  ui.set_text(root, "SpacedTitle", text("spaced"))
  ui.set_text(root, "PoemPanel/PoemTitle", text("poem"))
end

return M
