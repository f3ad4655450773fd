-- The world's characters: the player, made at once with CreateMyself and dressed from its
-- parts; the residents that the dev game server spawns and moves by queued orders; and the
-- player's walks along the navigation mesh, reported back to the server as it goes.
local avatars = {}

avatars.PLAYER_UID = 1
avatars.MSG = { ENTER = 20001, REPORT = 20002, SPAWN = 20010, MOVE = 20011 }
-- The game server that reports go to: { ip = "127.0.0.1", port = n }; none keeps them local.
avatars.server = nil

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

-- A character is registered (freshly loaded or taken from the pool): dress it and let it stand.
local function Arrived(request, avatar)
  if request.uid == avatars.PLAYER_UID then
    Manager():SetMyself(avatar)
    CPlayerMove.GetInstance():SetAvatar(avatar)
    if avatars.onPlayer then avatars.onPlayer(avatar) end
  end
  avatar.m_type = request.avaType
  Dress(request.uid, request.assetName)
  avatar.animationMotion:Play("idle", nil, 1)
end

-- Makes the player at (x, z) at once; onPlayer(avatar) runs once it is in the world.
function avatars.CreatePlayer(x, z, onPlayer)
  avatars.onPlayer = onPlayer
  local data = CAvatarInitData()
  data.uid = avatars.PLAYER_UID
  data.assetName = "ava_hero"
  data.avaType = 1
  data.posX = x
  data.posZ = z
  data.isInitCapsule = 1
  Manager():CreateMyself(data)
end

-- Walks the player to a point on the ground (a tap) along the navigation mesh.
function avatars.WalkTo(point)
  local player = Manager():GetMyself()
  if player == nil then return end
  player.animationMotion:Play("run", nil, 1)
  local noPath = false
  CPlayerMove.GetInstance():CalculatePath(point, 0, function(uid)
    noPath = true
    ava_action.Idle(uid)
  end)
  -- A ground without a navigation mesh has no path: run straight there.
  if noPath then Manager():MoveAvatar(avatars.PLAYER_UID, point.x, point.z, "run") end
end

-- Tells the game server that the player is in the world, so that it sends its residents.
function avatars.EnterWorld()
  if avatars.server == nil then return end
  CNetMonitor.GetInstance():SendMessage(avatars.MSG.ENTER, CByteBuffer(), avatars.server.ip, avatars.server.port)
end

-- The world's messages; true when the package was one of them.
function avatars.HandleMessage(package)
  local id = package.servantname
  if id == avatars.MSG.SPAWN then
    local data = CAvatarInitData()
    data.uid = package:ReadULong()
    data.avaType = package:ReadInt()
    data.assetName = package:ReadString()
    data.posX = package:ReadInt()
    data.posZ = package:ReadInt()
    data.isInitCapsule = 0
    Manager():CreateAvatar(data)
    return true
  elseif id == avatars.MSG.MOVE then
    local uid = package:ReadULong()
    local x = package:ReadFloat()
    local z = package:ReadFloat()
    if Manager():ExistCAvatar(uid) then Manager():MoveAvatar(uid, x, z, "run") end
    return true
  end
  return false
end

-- Clip events of the characters' actions: a hit flashes bright, a monster's death dissolves it.
function avatars.HandleEvent(id, value)
  if type(value) ~= "userdata" or value.uid == nil then return false end
  local avatar = Manager():GetCAvatar(value.uid)
  if avatar == nil then return false end
  if id == "HIT_FLASH" then
    avatar:ChangeBrightness(1.8, "MatCap/Bumped/Textured Add")
    return true
  elseif id == "DIE_DISSOLVE" then
    avatar:OpenMonsterDieEffect()
    return true
  end
  return false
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
  if avatar ~= nil then avatar.animationMotion:Play("idle", nil, 1) end
end

-- The player's reported position goes to the game server as three floats.
function ava_move.SendMove(pos)
  avatars.lastReport = pos
  if avatars.server == nil then return end
  local body = CByteBuffer()
  body:WriteFloat(pos.x)
  body:WriteFloat(pos.y)
  body:WriteFloat(pos.z)
  CNetMonitor.GetInstance():SendMessage(avatars.MSG.REPORT, body, avatars.server.ip, avatars.server.port)
end

function ava_move.UpdateMove()
  local player = Manager():GetMyself()
  if player ~= nil and player:GetCurAnimationName() ~= "run" then player.animationMotion:Play("run", nil, 1) end
end

return avatars
