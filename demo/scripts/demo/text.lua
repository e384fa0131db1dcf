-- The few texts that change with the language setting; the screens carry both languages elsewhere.
local settings = require "demo.settings"

local M = {}

local texts = {
  welcome = { en = "Welcome, %s!", zh = "欢迎, %s!" },
  coins = { en = "Coins: %d", zh = "金币: %d" },
  score = { en = "Score: %d / %d", zh = "得分: %d / %d" },
  time = { en = "Time: %.1f", zh = "时间: %.1f" },
  win = { en = "You win!", zh = "你赢了!" },
  lose = { en = "Time is up!", zh = "时间到!" },
  bought = { en = "Bought %s", zh = "已购买 %s" },
  too_poor = { en = "Not enough coins for %s", zh = "金币不足: %s" },
  saved = { en = "Settings saved", zh = "设置已保存" },
  restart = { en = "Restarting the scripts…", zh = "正在重启脚本…" },
}

function M.get(key, ...)
  local entry = texts[key]
  local lang = settings.values.chinese and "zh" or "en"
  return string.format(entry[lang], ...)
end

return M
