-- The world, entered with the server's ENTERED answer: the ground from its bundle, the player
-- where the server put it (the camera follows it), the characters the server spawns around it,
-- and the systems that start with the world.
local bus = require 'game.bus'
local avatars = require 'game.avatars'

local world = {}

local CAMERA = { distance = 9, lift = 1.1, pitch = 30, yaw = 32 }

function world.Enter(entered)
  if world.entered then return end
  world.entered = true
  world.player = entered
  local loader = CLoaderMgr.GetInstance()
  world.ground = loader:LoadSync("sce_ground", ASSET_TYPE.GO, true)
  if world.ground == nil then
    DB.LogError("world.Enter: the ground bundle sce_ground did not load.")
  end
  avatars.Start()
  avatars.CreatePlayer(entered, world.OnHero)
  require('game.combat').Start()
  require('game.chat').Start()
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
  require('game.ui.settings').Start()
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
  DB.Info('world: ' .. world.player.name .. ' stands in the world')
  bus.Emit('PLAYER_READY', avatar, avatars.infos[world.player.uid])
  bus.Emit('WORLD_ENTERED')
end

return world
