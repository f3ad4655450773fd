-- The skill bar, bottom right: four buttons "skill_1" to "skill_4"; a click is "SKILL_CAST" with
-- the button's number.
local bus = require 'game.bus'

local skillbar = { COUNT = 4 }

local VIEW = 'ui_skillbar'

function skillbar.Start()
  if skillbar.view ~= nil then return end
  local view = CMonUIManager.GetInstance():CreateUISync(VIEW, VIEW, '', '')
  if view == nil then
    DB.LogError('skillbar: the view ' .. VIEW .. ' did not load')
    return
  end
  skillbar.view = view
  for i = 1, skillbar.COUNT do
    local button = view.Transform:FindDeep('skill_' .. i)
    if button ~= nil then
      button.GameObject:GetComponent('UIButton'):SetOnClick(function() skillbar.Cast(i) end)
    end
  end
  DB.Info('skillbar: the bar is up')
end

function skillbar.Cast(index)
  DB.Info('skillbar: cast ' .. index)
  bus.Emit('SKILL_CAST', index)
end

return skillbar
