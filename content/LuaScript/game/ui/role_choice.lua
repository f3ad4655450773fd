-- Choosing a role before entering the world: the roles as cards on a carousel. The player swipes,
-- taps a card or presses the arrows; the confirm button hands the role in the middle to onChosen.
local RoleChoice = {}

local VIEW = 'ui_role_choice'

-- A picture per job; jobs not listed here show the magic star.
local JOB_ICONS = {
  warrior = 'icon_heart', ['战士'] = 'icon_heart',
  mage = 'icon_magic', ['法师'] = 'icon_magic',
  archer = 'icon_gold', ['弓手'] = 'icon_gold',
  priest = 'icon_server', ['牧师'] = 'icon_server',
}

local function views() return CMonUIManager.GetInstance() end

local function label(card, name, text)
  card.Transform:FindDeep(name).GameObject:GetComponent('UILabel').text = text
end

local function fill(card, role)
  label(card, 'ui_role_job', tostring(role.job or ''))
  label(card, 'ui_role_name', tostring(role.name or ''))
  label(card, 'ui_role_level', '等级 ' .. tostring(role.level or 1))
  card.Transform:FindDeep('ui_role_icon').GameObject:GetComponent('UISprite').spriteName = JOB_ICONS[role.job] or 'icon_magic'
end

-- The role whose card is in the middle, or the one a running glide goes to.
function RoleChoice.Centred()
  local carousel = RoleChoice.carousel
  if carousel == nil or carousel.curCenterItem == nil then return nil end
  return RoleChoice.roles[carousel.curCenterItem.CurveOffSetIndex + 1]
end

-- roles: array of { id, name, job, level }; onChosen(role) runs when the player confirms one.
function RoleChoice.Show(roles, onChosen)
  if roles == nil or #roles == 0 then
    DB.LogError('role choice: no roles to choose from')
    return
  end
  local view = views():CreateUISync(VIEW, VIEW, '', '')
  if view == nil then
    DB.LogError('role choice: the view ' .. VIEW .. ' did not load')
    return
  end
  RoleChoice.roles = roles
  RoleChoice.onChosen = onChosen
  local template = views():GetGO('ui_role_card', VIEW)
  local ring = views():GetGO('ui_role_carousel', VIEW)
  for i, role in ipairs(roles) do
    local card = GameObject.Instantiate(template, ring.Transform, false)
    card.Name = 'role_' .. i
    fill(card, role)
    card:SetActive(true)
  end
  RoleChoice.carousel = ring:GetComponent('CEnhanceScrollView')
  -- The drag strip behind the cards turns the carousel; the carousel's picking looks at "Back2d" only.
  local strip = views():GetGO('ui_role_drag', VIEW)
  strip.Layer = Layers.NameToLayer('Back2d')
  strip:GetComponent('CDragEnhanceView').enhanceScrollView = RoleChoice.carousel
  views():GetComp('ui_role_left', VIEW, 'UIButton'):SetOnClick(function() RoleChoice.carousel:OnBtnLeftClick() end)
  views():GetComp('ui_role_right', VIEW, 'UIButton'):SetOnClick(function() RoleChoice.carousel:OnBtnRightClick() end)
  views():GetComp('ui_role_ok', VIEW, 'UIButton'):SetOnClick(RoleChoice.Confirm)
  DB.Info('role choice: ' .. #roles .. ' roles')
end

-- Takes the role in the middle and closes the screen.
function RoleChoice.Confirm()
  local role = RoleChoice.Centred()
  if role == nil then return end
  local onChosen = RoleChoice.onChosen
  views():DestoryUI(VIEW, VIEW, '')
  RoleChoice.carousel = nil
  RoleChoice.onChosen = nil
  DB.Info('role choice: chose ' .. tostring(role.name))
  if onChosen ~= nil then onChosen(role) end
end

return RoleChoice
