-- Cooldowns on the skill bar: when a skill goes on cooldown its button ("skill_1".."skill_4" of
-- the view "ui_skillbar") gets a dark mask that drains round the clock and the seconds left.
-- Without the skill bar nothing is shown.
local bus = require 'game.bus'

local cooldown = {}

cooldown.timers = {}

function cooldown.Start()
  if cooldown.started then return end
  cooldown.started = true
  bus.On('SKILL_COOLDOWN', cooldown.Run)
end

local function Button(index)
  local bar = GameObject.Find('ui_skillbar')
  if bar == nil then return nil end
  local found = bar.Transform:FindDeep('skill_' .. index)
  return found and found.GameObject or nil
end

-- The button's cooldown display, made the first time it is needed and sized to the button.
local function Timer(index)
  local timer = cooldown.timers[index]
  if timer ~= nil then return timer end
  local button = Button(index)
  if button == nil then return nil end
  local template = CLoaderMgr.GetInstance():LoadSync('ui_cooldown', ASSET_TYPE.GO, true)
  if template == nil then return nil end
  template.Transform:SetParent(button.Transform, false)
  template.Transform.LocalPosition = { x = 0, y = 0, z = 0 }
  local bar = template.Transform:FindDeep('cd_bar').GameObject
  local mask = bar.Transform:FindDeep('Foreground').GameObject:GetComponent('UISprite')
  mask.type = UISpriteType.Filled
  mask.fillDirection = UIFillDirection.Radial360
  mask.pivot = UIWidgetPivot.Center
  mask.Transform.LocalPosition = { x = 0, y = 0, z = 0 }
  local widget = button:GetComponent('UIWidget')
  if widget ~= nil then
    bar:GetComponent('UISprite'):SetDimensions(widget.width, widget.height)
    mask:SetDimensions(widget.width, widget.height)
  end
  timer = CDManager.Attach(template)
  timer.sliderGameObject = bar
  timer.lblNum = template.Transform:FindDeep('cd_num').GameObject:GetComponent('UILabel')
  timer.isSlider = true
  timer.isShowCD = true
  timer.sendEvent = true
  timer.parame = 'skill_' .. index
  cooldown.timers[index] = timer
  return timer
end

function cooldown.Run(index, seconds)
  local timer = Timer(index)
  if timer == nil then return end
  timer.cdTime = seconds * 1000
  timer:Reset()
end

return cooldown
