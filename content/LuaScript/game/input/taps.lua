-- Taps on the world, as the host's click forwarder reports them: a tap on the ground is
-- "GROUND_TAP" and walks the player there; a tap on a character is "AVATAR_TAP", on a villager a walk.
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
  taps.Watch(point)
end

-- Says in the log when the player got there; gives up after ten seconds or at the next tap.
function taps.Watch(point)
  local timers = CTimer.GetInstance()
  if taps.watch ~= nil then timers:Delete(taps.watch) end
  local checks = 50
  local function stop()
    timers:Delete(taps.watch)
    taps.watch = nil
  end
  taps.watch = timers:Add(200, 200, function()
    checks = checks - 1
    local player = CAvatarManager.GetInstance():GetMyself()
    if player == nil or checks <= 0 then return stop() end
    local at = player.m_transform.Position
    if CMathX.DistanceOfHorizontal(at, point) < 0.5 then
      DB.Info(string.format('input: arrived at %.2f, %.2f', at.x, at.z))
      stop()
    end
  end)
end

-- Where a walk to a villager ends: a step short of it on the player's side, since two
-- characters' capsules never stand on one spot.
local BESIDE = 1.2

-- A villager is no one to fight: a tap on one walks the player up to it.
function taps.Chosen(uid)
  DB.Info('input: tapped character ' .. tostring(uid))
  local info, avatar = avatars.infos[uid], avatars.Get(uid)
  if info ~= nil and info.kind == 'npc' and avatar ~= nil then
    local at, from = avatar.m_transform.Position, avatars.PlayerPosition() or avatar.m_transform.Position
    local dx, dz = from.x - at.x, from.z - at.z
    local far = math.sqrt(dx * dx + dz * dz)
    if far > BESIDE then taps.WalkThere({ x = at.x + dx / far * BESIDE, y = at.y, z = at.z + dz / far * BESIDE }) end
    return
  end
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
