-- The sample world, loaded from its bundles: the ground at once, then the hero, whom the camera
-- follows, striking the training post in front of him.
local avatars = require 'game.avatars'

local world = {}

world.HERO_AT = { x = 0, y = 0, z = 0 }
world.HIT_AT = { x = 0, y = 1.3, z = 1.95 }

local CAMERA = { distance = 6.5, lift = 1.1, pitch = 18, yaw = 32 }

-- Builds the world once; the login screen calls this when the player enters the game.
function world.Enter()
  if world.entered then return end
  world.entered = true
  local loader = CLoaderMgr.GetInstance()
  world.ground = loader:LoadSync("sce_ground", ASSET_TYPE.GO, true)
  if world.ground == nil then
    DB.LogError("world.Enter: the ground bundle sce_ground did not load.")
  end
  avatars.CreatePlayer(world.HERO_AT.x, world.HERO_AT.z, world.OnHero)
  require('game.effects').Start()
  require('game.camera').Start()
  require('game.ui.bag').Start()
  require('game.input.joystick').Start()
  require('game.ui.skillbar').Start()
  require('game.ui.heads').Start()
  require('game.ui.chat').Start()
  require('game.ui.cooldown').Start()
  require('game.ui.minimap').Start()
  require('game.ui.character_panel').Start()
end

-- The player character, dressed from its parts and standing in the world.
function world.OnHero(avatar)
  world.hero = avatar
  local camera = CCameraControl.GetInstance()
  camera:SetTargetTrans(avatar.m_transform)
  camera:SetTargetOffset(CAMERA.lift)
  camera:SetDistance(CAMERA.distance)
  camera:SetAngleX(CAMERA.pitch)
  camera:SetAngleY(CAMERA.yaw)
end

return world
