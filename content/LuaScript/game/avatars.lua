-- The world's characters: the player, made at once with CreateMyself and dressed from its parts;
-- the others the game server spawns, moves and takes away; and the player's walks, along the
-- navigation mesh where the scene has one, reported to the server as they go.
local bus = require 'game.bus'
local proto = require 'game.net.proto'
local link = require 'game.net.link'

local avatars = {}

-- uid -> what the server said of the character (uid, name, kind, level, hp, maxHp, dead).
avatars.infos = {}
avatars.playerUid = nil

-- Slot, part asset and part folder of what each character wears.
avatars.PARTS = {
  ava_hero = {
    { "body", "body01", "hero" }, { "head", "head01", "hero" }, { "legs", "legs01", "hero" },
    { "weapon", "sword01", "hero" }, { "wing", "wing01", "hero" },
  },
  ava_mon_boar = { { "body", "body01", "boar" } },
  ava_mount_horse = { { "body", "body01", "horse" } },
  ava_ally = {
    { "body", "body01", "ally" }, { "head", "head01", "ally" }, { "legs", "legs01", "ally" }, { "weapon", "staff01", "ally" },
  },
  ava_mon_wolf = { { "body", "body01", "wolf" } },
}

local function Manager() return CAvatarManager.GetInstance() end

-- Creation takes whole positions; moves after it are exact.
local function Whole(v) return math.floor(v + 0.5) end

local function Dress(uid, asset)
  local avatar = Manager():GetCAvatar(uid)
  if avatar == nil then return end
  avatar:InitPartAssembleScript()
  for _, part in ipairs(avatars.PARTS[asset] or {}) do
    local data = CAvatarPartData()
    data.avatarID = uid
    data:SetData(part[1], part[2], part[3])
    Manager():SetElementData(data)
  end
end

-- A character is registered: one that never wore its parts is dressed (freshly loaded, or a new
-- copy of an asset already in the pool); one back from the pool still wears the parts of its
-- asset, which every character of that asset shares. Then it stands.
local function Arrived(request, avatar)
  local info = avatars.infos[request.uid]
  if info == nil then
    -- It left while it loaded.
    Manager():RemoveAvatar(request.uid)
    return
  end
  if request.uid == avatars.playerUid then
    Manager():SetMyself(avatar)
    CPlayerMove.GetInstance():SetAvatar(avatar)
  end
  avatar.m_type = request.avaType
  if avatar.m_partAssemble == nil then Dress(request.uid, request.assetName) end
  avatar.animationMotion:Play(info.dead and "die" or "idle", nil, 1)
  -- The player is announced first, so that what it is (AVATAR_SPAWN's info) is the last word.
  if request.uid == avatars.playerUid and avatars.onPlayer then avatars.onPlayer(avatar) end
  bus.Emit('AVATAR_SPAWN', avatar, info)
end

function avatars.Get(uid) return Manager():GetCAvatar(uid) end

function avatars.Player() return Manager():GetMyself() end

-- The player's position on the ground, or nil before it stands in the world.
function avatars.PlayerPosition()
  local player = Manager():GetMyself()
  return player and player.m_transform.Position
end

-- Makes the player from the server's ENTERED answer; onPlayer(avatar) runs once it is in the world.
function avatars.CreatePlayer(entered, onPlayer)
  avatars.playerUid = entered.uid
  -- The name the other systems knew the player's uid by, when it was fixed.
  avatars.PLAYER_UID = entered.uid
  avatars.onPlayer = onPlayer
  avatars.infos[entered.uid] = { uid = entered.uid, name = entered.name, kind = "player", level = entered.level,
    hp = entered.hp, maxHp = entered.maxHp, isPlayer = true }
  local data = CAvatarInitData()
  data.uid = entered.uid
  data.assetName = "ava_hero"
  data.avaType = 1
  data.posX = Whole(entered.x)
  data.posZ = Whole(entered.z)
  data.isInitCapsule = 1
  Manager():CreateMyself(data)
end

function avatars.Spawn(info)
  if avatars.infos[info.uid] ~= nil then return end
  info.dead = info.hp <= 0
  avatars.infos[info.uid] = info
  local data = CAvatarInitData()
  data.uid = info.uid
  data.avaType = info.kindId
  data.assetName = info.asset
  data.posX = Whole(info.x)
  data.posZ = Whole(info.z)
  data.isInitCapsule = 0
  Manager():CreateAvatar(data)
end

function avatars.Move(move)
  local info = avatars.infos[move.uid]
  if info == nil or info.dead then return end
  info.x, info.z = move.x, move.z
  if Manager():ExistCAvatar(move.uid) then Manager():MoveAvatar(move.uid, move.x, move.z, "run") end
end

function avatars.Remove(uid)
  if avatars.infos[uid] == nil then return end
  avatars.infos[uid] = nil
  Manager():RemoveAvatar(uid)
  bus.Emit('AVATAR_GONE', uid)
end

local function Report(x, y, z)
  avatars.lastReport = { x = x, y = y, z = z }
  link.Send(proto.MOVE_REPORT, proto.write.MoveReport, x, y, z)
end

local REPORT_EVERY = 500   -- milliseconds between two looks at where the player is
local REPORT_RUN = 1       -- how far a run off a path must have gone from the last report
local REPORT_STAND = 0.05  -- how far a standing player may be from the last report

-- A walk along a path reports itself (ava_move.SendMove); other moves (the joystick, a straight
-- run) are reported as the player gets somewhere, and where it stopped once it stands.
local function ReportWhereItIs()
  local player = Manager():GetMyself()
  if player == nil or (avatars.infos[avatars.playerUid] or {}).dead then return end
  local standing = player.moveMotion.IsMoveStop
  if avatars.onPath and not standing then return end
  local at, last = player.m_transform.Position, avatars.lastReport
  local limit = standing and REPORT_STAND or REPORT_RUN
  if last ~= nil and (at.x - last.x) ^ 2 + (at.z - last.z) ^ 2 < limit * limit then return end
  Report(at.x, at.y, at.z)
end

-- Listens to the server's characters; the world calls this once the player entered.
function avatars.Start()
  link.On(proto.SPAWN, avatars.Spawn)
  link.On(proto.MOVE, avatars.Move)
  link.On(proto.GONE, function(gone) avatars.Remove(gone.uid) end)
  CTimer.GetInstance():Add(REPORT_EVERY, REPORT_EVERY, ReportWhereItIs)
end

-- Walks the player to a point on the ground (a tap): along the navigation mesh, reported point by
-- point; without one, straight there.
function avatars.WalkTo(point)
  local player = Manager():GetMyself()
  if player == nil or (avatars.infos[avatars.playerUid] or {}).dead then return end
  player.animationMotion:Play("run", nil, 1)
  local mover = CPlayerMove.GetInstance()
  mover:CalculatePath(point, 0, function(uid) ava_action.Idle(uid) end)
  avatars.onPath = not player.moveMotion.IsMoveStop
  if not avatars.onPath then Manager():MoveAvatar(avatars.playerUid, point.x, point.z, "run") end
end

-- Clip events of the characters' actions: a hit flashes bright.
function avatars.HandleEvent(id, value)
  if id ~= "HIT_FLASH" or type(value) ~= "userdata" or value.uid == nil then return false end
  local avatar = Manager():GetCAvatar(value.uid)
  if avatar == nil then return false end
  avatar:ChangeBrightness(1.8, "MatCap/Bumped/Textured Add")
  return true
end

-- The functions the host calls by name.
ava_base = ava_base or {}
ava_action = ava_action or {}
ava_move = ava_move or {}

function ava_base.LoadAvatarFinished(info) Arrived(info.param, Manager():GetCAvatar(info.param.uid)) end

function ava_base.CreateAvatar(info, avatar) Arrived(info.param, avatar) end

function ava_base.UpdateAppearanceFinish(uid) end

function ava_base.LoadAvatarCfg(avatar, assetName) end

function ava_action.Idle(uid)
  local avatar = Manager():GetCAvatar(uid)
  local info = avatars.infos[uid]
  if avatar ~= nil and not (info and info.dead) then avatar.animationMotion:Play("idle", nil, 1) end
end

-- The player's reported position goes to the game server.
function ava_move.SendMove(pos) Report(pos.x, pos.y, pos.z) end

function ava_move.UpdateMove()
  local player = Manager():GetMyself()
  if player ~= nil and player:GetCurAnimationName() ~= "run" then player.animationMotion:Play("run", nil, 1) end
end

return avatars
