-- Taps on the world, as the host's click forwarder reports them: a tap on the ground is
-- "GROUND_TAP" and walks the player there; a tap on a character is "AVATAR_TAP".
local bus = require 'game.bus'
local avatars = require 'game.avatars'

local taps = {}

function taps.Start()
  if taps.started then return end
  taps.started = true
  bus.On('GROUND_TAP', taps.WalkThere)
  bus.On('AVATAR_SELECT', taps.Chosen)
end

function taps.WalkThere(point)
  DB.Info(string.format('input: walking to %.2f, %.2f', point.x, point.z))
  avatars.WalkTo(point)
end

function taps.Chosen(uid)
  DB.Info('input: tapped character ' .. tostring(uid))
  bus.Emit('AVATAR_TAP', uid)
end

-- The host calls these by name.
battle_skill = battle_skill or {}
screen_touch = screen_touch or {}

-- A tap on the ground ("Map"): the forwarder keeps the hit.
function battle_skill.CheckClickAcceleRate()
  local point = COnClick.GetInstance():GetRayHit().point
  bus.Emit('GROUND_TAP', { x = point.x, y = point.y, z = point.z })
end

-- Every touch-down and touch-up, in UI-root coordinates; the sample game needs neither.
function screen_touch.Touch(x, y, z) end

function screen_touch.TouchRelease(x, y, z) end

return taps
