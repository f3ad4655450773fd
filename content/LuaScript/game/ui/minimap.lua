-- The live minimap in the top right corner: the map camera follows the player from above and
-- behind, a blue marker at the player's feet shows where the player is, and a pinch (the wheel
-- on the desktop) zooms the picture between 1x and 2x.
local bus = require 'game.bus'

local minimap = {}

minimap.VIEW = "ui_minimap"
minimap.MAP = { angle = 65, distance = 15, offset = 0, speed = 6 }

local function Views() return CMonUIManager.GetInstance() end

-- The map component of the open minimap, or nil.
function minimap.Map()
  return Views():GetComp("ui_minimap_tex", minimap.VIEW, "CRealMap")
end

function minimap.Zoom()
  return Views():GetComp("ui_minimap_tex", minimap.VIEW, "CMinimapZoom")
end

-- Follows a character, with the marker at its feet; the map camera eases after it.
function minimap.Follow(avatar)
  local map = minimap.Map()
  if map == nil or avatar == nil then return end
  local p = minimap.MAP
  map:SetTargetTrans(avatar.m_transform)
  map:SetCameraParams(p.angle, p.distance, p.offset, p.speed)
  map:SetIsFollow(true)
  if minimap.marker == nil then
    minimap.marker = CLoaderMgr.GetInstance():LoadSync("map_marker", ASSET_TYPE.GO, true)
  end
  if minimap.marker ~= nil then
    minimap.marker.Transform:SetParent(avatar.m_transform, false)
  end
end

function minimap.Start()
  if minimap.started then return end
  minimap.started = true
  local view = Views():CreateUISync(minimap.VIEW, minimap.VIEW, "", "")
  if view == nil then
    DB.LogError("minimap: the view " .. minimap.VIEW .. " did not load.")
    return
  end
  bus.On("PLAYER_READY", minimap.Follow)
  -- The player may still be on its way: look for it every tenth of a second until it stands in the world.
  local timer = CTimer.GetInstance()
  local id
  local function Look()
    local player = CAvatarManager.GetInstance():GetMyself()
    if player == nil then return end
    timer:Delete(id)
    minimap.Follow(player)
  end
  id = timer:Add(0, 100, Look)
  Look()
end

return minimap
