-- The movement joystick of the world's UI: the host's joystick shows under a press in the lower part
-- of the screen (or follows the arrow keys and WASD) and hands a point beside the player every frame
-- to "lgc_joy_input.UpdateJoyMove"; the player runs towards it, and stands when "JOY_STOP" comes.
local bus = require 'game.bus'
local avatars = require 'game.avatars'

local joystick = {}

local VIEW = 'ui_joystick'

function joystick.Start()
  if joystick.joy ~= nil then return end
  local views = CMonUIManager.GetInstance()
  local view = views:CreateUISync(VIEW, VIEW, '', '')
  if view == nil then
    DB.LogError('joystick: the view ' .. VIEW .. ' did not load')
    return
  end
  joystick.joy = CJoySystem.AddTo(view, views:GetGO('ui_joy_bg', VIEW), views:GetGO('ui_joy_point', VIEW))
  bus.On('JOY_STOP', joystick.Stop)
  DB.Info('joystick: ready')
end

-- The player runs towards the point; a walk to a tapped spot gives way to the joystick.
function joystick.Move(x, y, z)
  if not joystick.moving then
    joystick.moving = true
    CPlayerMove.GetInstance():ClearPath()
    bus.Emit('JOY_MOVE')
    DB.Info('joystick: moving')
  end
  CAvatarManager.GetInstance():MoveAvatar(avatars.PLAYER_UID, x, z, 'run')
end

function joystick.Stop()
  if not joystick.moving then return end
  joystick.moving = false
  local player = CAvatarManager.GetInstance():GetMyself()
  if player == nil then return end
  player.moveMotion.IsMoveStop = true
  player.animationMotion:Play('idle', nil, 1)
  local at = player.m_transform.Position
  DB.Info(string.format('joystick: stopped at %.2f, %.2f', at.x, at.z))
end

lgc_joy_input = lgc_joy_input or {}

function lgc_joy_input.UpdateJoyMove(x, y, z) joystick.Move(x, y, z) end

return joystick
