-- Combat: a tap on a monster attacks it (and keeps attacking while it lives and stays in reach),
-- the skill bar's skills go to the server, and what the server says of hits, deaths and respawns
-- reaches the characters and the bus. A slain monster dissolves and leaves a loot marker.
local bus = require 'game.bus'
local proto = require 'game.net.proto'
local link = require 'game.net.link'
local avatars = require 'game.avatars'

local combat = { target = nil, kills = 0, hits = {} }

-- Seconds each skill cools down, as the server counts them; skill 3 heals the player.
combat.COOLDOWNS = { 3, 6, 10, 15 }
combat.BASIC_PAUSE = 1
combat.REACH = 3
local HEAL = 3
local TICK = 200           -- milliseconds between two checks of the auto-attack
local LOOT_SECONDS = 20
local HIT_LOG = 64         -- the last hits kept for tools and tests

local readyAt = {}         -- skill index (0 the basic blow) -> time it may be used again
local loot = {}

-- Seconds of play, counted by the auto-attack's timer; cooldowns end a step late rather than early,
-- so that the server never refuses a blow as too soon.
local clock = 0
local function Now() return clock end

local function Distance(uid)
  local from, avatar = avatars.PlayerPosition(), avatars.Get(uid)
  if from == nil or avatar == nil then return math.huge end
  local to = avatar.m_transform.Position
  local dx, dz = to.x - from.x, to.z - from.z
  return math.sqrt(dx * dx + dz * dz)
end

local function Alive(uid)
  local info = uid and avatars.infos[uid]
  return info ~= nil and not info.dead
end

local function Play(uid, action)
  local avatar = avatars.Get(uid)
  if avatar ~= nil then avatar.animationMotion:Play(action, nil, 1) end
end

local function Face(uid)
  local player, avatar = avatars.Player(), avatars.Get(uid)
  if player == nil or avatar == nil or uid == avatars.playerUid then return end
  local from, to = player.m_transform.Position, avatar.m_transform.Position
  if to.x ~= from.x or to.z ~= from.z then
    player.m_transform.LocalEulerAngles = { x = 0, y = math.deg(math.atan(to.x - from.x, to.z - from.z)), z = 0 }
  end
end

-- The nearest living monster within radius of the player, or nil.
function combat.NearestMonster(radius)
  local best, bestDistance = nil, radius or math.huge
  for uid, info in pairs(avatars.infos) do
    if info.kind == "monster" and not info.dead then
      local d = Distance(uid)
      if d < bestDistance then best, bestDistance = uid, d end
    end
  end
  return best
end

local function Strike(skill, uid)
  local now = Now()
  if (readyAt[skill] or 0) > now then return false end
  if not link.Send(proto.ATTACK, proto.write.Attack, uid or 0, skill) then return false end
  readyAt[skill] = now + (skill == 0 and combat.BASIC_PAUSE or combat.COOLDOWNS[skill]) + TICK / 1000
  if uid and uid ~= avatars.playerUid then Face(uid) end
  Play(avatars.playerUid, skill == 0 and "attack" or "skill")
  if skill > 0 then bus.Emit('SKILL_COOLDOWN', skill, combat.COOLDOWNS[skill]) end
  return true
end

-- Attacks a character: walks up to it when it stands too far, then strikes again and again.
function combat.Attack(uid)
  if not Alive(uid) or uid == avatars.playerUid or (avatars.infos[uid].kind == "player" and avatars.infos[uid].isPlayer) then return end
  combat.target = uid
  combat.Pursue()
end

function combat.Pursue()
  local uid = combat.target
  if not Alive(uid) or not Alive(avatars.playerUid) then return end
  if Distance(uid) > combat.REACH then
    local avatar, player = avatars.Get(uid), avatars.Player()
    -- Again when the player stopped short: the target moved on meanwhile.
    if avatar ~= nil and (combat.walkingTo ~= uid or player.moveMotion.IsMoveStop) then
      combat.walkingTo = uid
      avatars.WalkTo(avatar.m_transform.Position)
    end
    return
  end
  combat.walkingTo = nil
  Strike(0, uid)
end

-- A skill of the bar: on the target, or on the nearest monster in reach; the heal on the player.
function combat.Cast(index)
  if combat.COOLDOWNS[index] == nil or not Alive(avatars.playerUid) then return end
  if index == HEAL then
    Strike(index, avatars.playerUid)
    return
  end
  local uid = Alive(combat.target) and combat.target or combat.NearestMonster(8)
  if uid == nil then return end
  combat.target = uid
  Strike(index, uid)
end

local function Hit(hit)
  local info = avatars.infos[hit.uid]
  if info ~= nil then info.hp = hit.hp end
  local list = combat.hits
  list[#list + 1] = { uid = hit.uid, amount = hit.amount, kind = hit.kind, attacker = hit.attacker, hp = hit.hp }
  if #list > HIT_LOG then table.remove(list, 1) end
  if hit.kind ~= "heal" and hit.hp > 0 then Play(hit.uid, "hit") end
  bus.Emit('AVATAR_HIT', hit.uid, hit.amount, hit.kind, hit.attacker, hit.hp)
end

local function Died(death)
  local info = avatars.infos[death.uid]
  if info ~= nil then
    info.dead = true
    info.hp = 0
  end
  local avatar = avatars.Get(death.uid)
  if avatar ~= nil then
    avatar:SetDie(true, nil)
    avatar.animationMotion:Play("die", nil, 1)
    if info and info.kind == "monster" then avatar:OpenMonsterDieEffect() end
  end
  if death.uid == combat.target then combat.target = nil end
  if death.killer == avatars.playerUid and info and info.kind == "monster" then
    combat.kills = combat.kills + 1
    combat.lastKill = death.uid
  end
  if death.uid == avatars.playerUid then DB.Info('combat: the player fell') end
  bus.Emit('AVATAR_DIED', death.uid)
end

local function Respawn(back)
  local info = avatars.infos[back.uid]
  if info == nil then return end
  info.dead = false
  info.hp = back.hp
  local avatar = avatars.Get(back.uid)
  if avatar == nil then return end
  avatar:SetDie(false, nil)
  avatar.m_transform.Position = { x = back.x, y = CSceneManager.GetSceneY(back.x, back.z), z = back.z }
  avatar.animationMotion:Play("idle", nil, 1)
  if back.uid == avatars.playerUid then
    DB.Info('combat: the player stands up again')
    avatars.lastReport = nil
  end
end

-- Any character's new level shows on its plate; the player's own is celebrated with light and a chime.
local function LevelUp(up)
  local info = avatars.infos[up.uid]
  if info ~= nil then info.level = up.level end
  bus.Emit('AVATAR_LEVEL', up.uid, up.level)
  if up.uid == avatars.playerUid then
    DB.Info('combat: the player reached level ' .. up.level)
    bus.Emit('LEVEL_UP', up.uid, up.level)
  end
end

local function Loot(drop)
  local marker = { id = drop.id, item = drop.item, x = drop.x, z = drop.z }
  loot[drop.id] = marker
  CLoaderMgr.GetInstance():LoadAsync("loot_marker", function(info)
    if loot[drop.id] ~= marker then
      GameObject.Destroy(info.data)
      return
    end
    marker.go = info.data
    marker.go.Transform.Position = { x = drop.x, y = CSceneManager.GetSceneY(drop.x, drop.z), z = drop.z }
  end, ASSET_TYPE.GO, nil)
  CTimer.GetInstance():Add(LOOT_SECONDS * 1000, function() combat.RemoveLoot(drop.id) end)
end

function combat.RemoveLoot(id)
  local marker = loot[id]
  loot[id] = nil
  if marker and marker.go then GameObject.Destroy(marker.go) end
end

function combat.Loot() return loot end

function combat.Start()
  if combat.started then return end
  combat.started = true
  link.On(proto.HIT, Hit)
  link.On(proto.DIED, Died)
  link.On(proto.RESPAWN, Respawn)
  link.On(proto.LOOT, Loot)
  link.On(proto.LEVEL_UP, LevelUp)
  bus.On('AVATAR_TAP', combat.Attack)
  -- A walk or a run the player asks for ends the pursuit.
  local function EndPursuit() combat.target = nil combat.walkingTo = nil end
  bus.On('GROUND_TAP', EndPursuit)
  bus.On('JOY_MOVE', EndPursuit)
  bus.On('SKILL_CAST', combat.Cast)
  bus.On('AVATAR_GONE', function(uid) if uid == combat.target then combat.target = nil end end)
  CTimer.GetInstance():Add(TICK, TICK, function()
    clock = clock + TICK / 1000
    combat.Pursue()
  end)
end

return combat
