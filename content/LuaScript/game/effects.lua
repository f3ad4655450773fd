-- Effects in the world, all through the effect manager's pools: a spark where each blow lands
-- (AVATAR_HIT), the aura around the player (PLAYER_READY) and a pillar of light when a character
-- levels up (LEVEL_UP).
local bus = require 'game.bus'

local effects = {}

effects.HIT = 'efx_hit'
effects.AURA = 'efx_aura'
effects.LEVEL_UP = 'efx_levelup'
effects.AURA_KEY = 'player_aura'
-- Where a blow lands: chest height, a little towards whoever struck.
effects.HIT_HEIGHT = 1.2
effects.HIT_TOWARDS = 0.45

local function Manager() return CEfxManager.GetInstance() end

local function Avatar(uid)
  local avatar = CAvatarManager.GetInstance():GetCAvatar(uid)
  if avatar == nil or avatar.m_transform == nil then return nil end
  return avatar
end

function effects.Hit(uid, amount, kind, attackerUid)
  local victim = Avatar(uid)
  local manager = Manager()
  if victim == nil or manager == nil then return end
  local at = victim.m_transform.Position
  local attacker = attackerUid and Avatar(attackerUid)
  if attacker then
    local from = attacker.m_transform.Position
    local dx, dz = from.x - at.x, from.z - at.z
    local length = math.sqrt(dx * dx + dz * dz)
    if length > 0.01 then
      at = { x = at.x + dx / length * effects.HIT_TOWARDS, y = at.y, z = at.z + dz / length * effects.HIT_TOWARDS }
    end
  end
  -- Beyond the show limits the manager gives nothing: the blow simply shows no spark.
  local efx = manager:GetEffect(effects.HIT, { x = at.x, y = at.y + effects.HIT_HEIGHT, z = at.z }, false)
  if efx == nil then return end
  if kind == 'crit' then efx.EfxOrder.particlesScale = 1.6 end
  manager:Play(efx)
end

function effects.Aura(avatar)
  local manager = Manager()
  if manager == nil or avatar == nil or manager:GetEffectByKey(effects.AURA_KEY) ~= nil then return end
  local efx = manager:GetEffect(effects.AURA, avatar.m_transform, true)
  if efx == nil then return end
  efx.EfxOrder.key = effects.AURA_KEY
  manager:Play(efx)
end

function effects.LevelUp(uid, level)
  local avatar = Avatar(uid)
  local manager = Manager()
  if avatar == nil or manager == nil then return end
  local efx = manager:GetEffect(effects.LEVEL_UP, avatar.m_transform, true)
  if efx ~= nil then manager:Play(efx) end
end

function effects.Start()
  if effects.started then return end
  effects.started = true
  bus.On('AVATAR_HIT', effects.Hit)
  bus.On('PLAYER_READY', effects.Aura)
  bus.On('LEVEL_UP', effects.LevelUp)
end

return effects
