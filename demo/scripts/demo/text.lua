-- The texts the scripts write, in both languages; demo.language switches the scenes' own texts.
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
  volume = { en = "Volume: %d", zh = "音量: %d" },
  won_detail = { en = "%.1f s left, +%d coins", zh = "剩余 %.1f 秒, +%d 金币" },
  lost_detail = { en = "%d of %d caught", zh = "抓住 %d / %d" },
  too_short = { en = "Too short: 3 to 12 letters or digits", zh = "太短: 3 到 12 个字母或数字" },
  too_long = { en = "Too long: 3 to 12 letters or digits", zh = "太长: 3 到 12 个字母或数字" },
  not_alnum = { en = "Letters and digits only", zh = "只能用字母和数字" },
  restart = { en = "Restarting the scripts…", zh = "正在重启脚本…" },
}

local function format(key, lang, ...)
  return string.format(texts[key][lang], ...)
end

function M.get(key, ...)
  return format(key, settings.values.chinese and "zh" or "en", ...)
end

-- The English text, for the log, whatever the setting.
function M.english(key, ...)
  return format(key, "en", ...)
end

return M
