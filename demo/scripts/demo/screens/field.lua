-- Field: a unit walks over a small 3D field with the physics probes. MoveNewPos slides it along walls
-- and lets it over low steps and gentle slopes, CheckFallDown stops it at edges it would fall over,
-- and TraceDown sets it on the ground it reached. The camera follows it. Keys or the on-screen
-- joystick walk it.
local events = require "demo.events"
local screens = require "demo.screens"
local ui = require "demo.ui"

local M = {}

local RADIUS, HEIGHT, SPEED = 0.4, 1.8, 4
-- Deep enough to find the ground after the highest step MoveNewPos lets through.
local LIFT, DROP = 0.8, 1.8
-- The edge probe looks at the ground ahead of the unit's middle; beside a ramp the middle can pass
-- the side while the probe still stands on the ramp, so a larger drop under the middle stops it too.
local STEP_DOWN = 0.45
local START = Vector3(0, 0, 3)
local CAMERA_OFFSET = Vector3(0, 7.5, -9)
local KEYS = {
  { KeyCode.W, KeyCode.Up, 0, 1 },
  { KeyCode.S, KeyCode.Down, 0, -1 },
  { KeyCode.A, KeyCode.Left, -1, 0 },
  { KeyCode.D, KeyCode.Right, 1, 0 },
}

-- Half the stick's dead zone: the knob rests inside it until the stick is pushed.
local STICK_DEAD = 14

local unit, camera, status, knob
local was_moving, last_state = false, ""

local function follow()
  local p = unit.position
  camera.position = Vector3(p.x + CAMERA_OFFSET.x, p.y + CAMERA_OFFSET.y, p.z + CAMERA_OFFSET.z)
end

local function set_state(state, words)
  if state ~= last_state then
    last_state = state
    status.text = words
    if state ~= "" then Log.Info("demo: field " .. state) end
  end
end

local function input_direction()
  local x, z = 0, 0
  for _, k in ipairs(KEYS) do
    if Input.IsKeyDown(k[1]) or Input.IsKeyDown(k[2]) then
      x, z = x + k[3], z + k[4]
    end
  end
  if x == 0 and z == 0 then
    -- The knob's offset from the stick's middle is the stick's direction, up the screen into the field.
    local p = knob.localPosition
    if math.sqrt(p.x * p.x + p.y * p.y) > STICK_DEAD then x, z = p.x, p.y end
  end
  local length = math.sqrt(x * x + z * z)
  if length == 0 then return 0, 0 end
  return x / length, z / length
end

function M.open(root)
  unit = ui.find(root, "World/Unit")
  camera = ui.find(root, "FieldCamera")
  status = ui.label(root, "Hud/Status")
  knob = ui.find(root, "Hud/Stick/Joystick/Touch").transform
  events.on_click(ui.find(root, "Hud/Back"), function() screens.show("Menu") end)
end

function M.show()
  ui.boot_canvas(false)
  unit.position = START
  set_state("", "")
  follow()
end

function M.hide()
  ui.boot_canvas(true)
end

local function step(dx, dz, dt)
  local from = unit.position
  local to = Vector3(from.x + dx * SPEED * dt, from.y, from.z + dz * SPEED * dt)
  local blocked, pos = Physics.MoveNewPos(from, to, RADIUS, HEIGHT, -1)
  local edge, _, _, uphill = Physics.CheckFallDown(from, pos, RADIUS, HEIGHT, -1)
  local grounded, y = Physics.TraceDown(pos, LIFT, LIFT + DROP, -1)
  if (edge and not uphill) or not grounded or from.y - y > STEP_DOWN then
    set_state("edge", "Edge: stopped  边缘：停下")
    return
  end
  unit.position = Vector3(pos.x, y, pos.z)
  if blocked then set_state("blocked", "Wall: sliding along it  墙：沿墙滑动") else set_state("", "") end
end

function M.update(_, dt)
  local dx, dz = input_direction()
  local moving = dx ~= 0 or dz ~= 0
  if moving then
    step(dx, dz, dt)
    follow()
  elseif was_moving then
    local p = unit.position
    Log.Info(string.format("demo: field unit at %.2f %.2f %.2f", p.x, p.y, p.z))
  end
  was_moving = moving
end

return M
