-- The menu's skeleton character (Art/Hero.skeleton, written by demo/tools/make-character.py): it idles,
-- walks to the other end of its path, turns round and idles again. The walk blends in and out over the
-- mix durations the skeleton file sets.
local M = {}

local LEFT, RIGHT = -70, 70       -- canvas pixels from the middle of its frame
local SPEED = 60                -- pixels per second while walking
local IDLE_SECONDS = 2.5

local rect, state
local walking, timer, direction, steps = false, 0, 1, 0

function M.attach(object)
  rect = object.rectTransform
  state = object:GetComponent("SkeletonGraphic").animationState
  state.eventFired = function(name) if name == "step" then steps = steps + 1 end end
  state:SetAnimation(0, "idle", true)
end

function M.steps()
  return steps
end

function M.update(dt)
  if not rect then return end
  timer = timer + dt
  if not walking then
    if timer >= IDLE_SECONDS then
      walking, timer = true, 0
      state:SetAnimation(0, "walk", true)
    end
    return
  end
  local p = rect.anchoredPosition
  local x = p.x + direction * SPEED * dt
  if x >= RIGHT or x <= LEFT then
    x = math.max(LEFT, math.min(RIGHT, x))
    direction, walking, timer = -direction, false, 0
    state:SetAnimation(0, "idle", true)
  end
  rect.anchoredPosition = Vector2(x, p.y)
  rect.localScale = Vector3(direction, 1, 1)
end

return M
