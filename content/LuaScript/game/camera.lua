-- The camera's part of the sample game: a fly-in around the player when the world is entered,
-- ending where the follow camera sits so that it takes over without a jump; a shake when the
-- player deals or takes a critical hit; and the old-film grey for a while when the player dies.
local bus = require 'game.bus'

local camera = {}

-- The fly-in, as key points relative to the player's feet: x, y, z, pitch, yaw, seconds to get
-- there, seconds to stay. It starts high in front of the player looking back at him and circles
-- down to his side in steps of 30 degrees, looking at him all the way; a last, quick swoop
-- (blurred, being short) lands behind him at the follow camera. Yaws are written between -180
-- and 180: a path turns from where the camera looks by the difference to that signed angle.
camera.ENTER_PATH = '4.77,7,7.63,33,-148,0,0.8|7.33,6,3.9,30,-118,0.8,0|7.6,5,-0.27,27,-88,0.8,0|5.94,4,-3.71,22,-58,0.8,0.2'
camera.SWOOP_SECONDS = 0.45

-- A short, sharp shake: seconds, then per axis the amplitude and the frames each phase lasts.
camera.SHAKE = { seconds = 0.3, x = 0.08, xFrames = 2, y = 0.12, yFrames = 1, z = 0.05, zFrames = 3 }

camera.FILM = { kind = 1, milliseconds = 3000 }

local function Control() return CCameraControl.GetInstance() end

local function Player() return CAvatarManager.GetInstance():GetMyself() end

local function Split(text, separator)
  local parts = {}
  for part in string.gmatch(text, '[^' .. separator .. ']+') do parts[#parts + 1] = part end
  return parts
end

local function Number(value) return string.format('%.3f', value) end

-- Where the follow camera puts itself behind a point, as the camera control computes it:
-- the offset (distanceX, distanceY, -distance) turned by pitch, then yaw, raised by the lift.
function camera.FollowPose(control, at)
  local pitch, yaw = math.rad(control:GetAngleX()), math.rad(control:GetAngleY())
  local sx, up, back = control.distanceX, control.distanceY, -control:GetDistance()
  local y = up * math.cos(pitch) - back * math.sin(pitch)
  local z = up * math.sin(pitch) + back * math.cos(pitch)
  return {
    x = at.x + sx * math.cos(yaw) + z * math.sin(yaw),
    y = at.y + y + control.targetOffset,
    z = at.z - sx * math.sin(yaw) + z * math.cos(yaw),
    pitch = control:GetAngleX(),
    yaw = (control:GetAngleY() + 180) % 360 - 180,
  }
end

-- The path text of the fly-in around a point, ending at the follow camera's pose.
function camera.EnterPathAt(control, at)
  local points = {}
  for _, point in ipairs(Split(camera.ENTER_PATH, '|')) do
    local n = Split(point, ',')
    points[#points + 1] = table.concat({ Number(at.x + n[1]), Number(at.y + n[2]), Number(at.z + n[3]), n[4], n[5], n[6], n[7] }, ',')
  end
  local follow = camera.FollowPose(control, at)
  points[#points + 1] = table.concat({ Number(follow.x), Number(follow.y), Number(follow.z), Number(follow.pitch),
    Number(follow.yaw), Number(camera.SWOOP_SECONDS), '0' }, ',')
  return table.concat(points, '|')
end

-- Plays the fly-in; without a player there is nothing to fly around and the camera just follows.
function camera.PlayEnterPath()
  local control, player = Control(), Player()
  if control == nil or control.mainCamera == nil or player == nil then return end
  local path = control.mainCamera.GameObject:GetComponent('CamPathTween')
  if path == nil then return end
  path.EndResetMainCam = true
  path:SetPath(camera.EnterPathAt(control, player.m_transform.Position))
end

function camera.Shake()
  local control = Control()
  if control == nil then return end
  local info = CVibrateInfo()
  local shake = camera.SHAKE
  info.vibrateTimes = shake.seconds
  info.vibrateX, info.vibrateXTimes = shake.x, shake.xFrames
  info.vibrateY, info.vibrateYTimes = shake.y, shake.yFrames
  info.vibrateZ, info.vibrateZTimes = shake.z, shake.zFrames
  info.isVibrating = true
  control.VibrateInfo = info
end

local function IsPlayer(uid)
  local player = Player()
  return player == nil or uid == player.avatarUid
end

-- Heavy hits shake the camera when the player is in them.
function camera.OnHit(uid, amount, kind, attackerUid)
  if kind == 'crit' and (IsPlayer(uid) or IsPlayer(attackerUid)) then camera.Shake() end
end

function camera.OnDied(uid)
  if not IsPlayer(uid) then return end
  local effects = CCamEffectMgr.GetInstance()
  if effects ~= nil then effects:Play(camera.FILM.kind, camera.FILM.milliseconds) end
end

function camera.Start()
  if camera.started then return end
  camera.started = true
  bus.On('WORLD_ENTERED', camera.PlayEnterPath)
  bus.On('AVATAR_HIT', camera.OnHit)
  bus.On('AVATAR_DIED', camera.OnDied)
end

return camera
