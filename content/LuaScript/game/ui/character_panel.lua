-- The character panel: the player's own character in the model studio, standing on the studio's
-- pedestal and turned by dragging the picture. The button under the minimap and the "C" key open
-- and close it.
local panel = {}

panel.VIEW = "ui_character"
panel.ENTRY = "ui_character_entry"
panel.STUDIO = "ui_character_studio"

local function Views() return CMonUIManager.GetInstance() end

function panel.IsOpen()
  local view = Views():GetGO(panel.VIEW, panel.VIEW)
  return view ~= nil and view.ActiveInHierarchy
end

-- The studio screen of the open panel, or nil.
function panel.Screen()
  return Views():GetComp("ui_character_model", panel.VIEW, "CUI3DScreen")
end

-- Puts a fresh copy of the player's character into the studio, replacing the last one.
local function ShowPlayer(screen)
  local studio = screen.uiStudio
  local player = CAvatarManager.GetInstance():GetMyself()
  if studio == nil or player == nil then return end
  if panel.model ~= nil then GameObject.Destroy(panel.model) end
  panel.model = CAvatarManager.GetInstance():GetAvatarClone(0)
  if panel.model == nil then return end
  -- What hangs on the player for the world (the minimap's marker) stays out of the studio.
  local marker = panel.model.Transform:Find("map_marker")
  if marker ~= nil then GameObject.Destroy(marker.GameObject) end
  -- The copy stands still on the pedestal, whatever the player was doing.
  local copy = panel.model:GetComponent("CAvatar")
  if copy ~= nil then
    copy.moveMotion.IsMoveStop = true
    copy.animationMotion:Play("idle", nil, 1)
  end
  studio:AddModel(panel.model)
  local drag = Views():GetComp("ui_character_model", panel.VIEW, "CDragRotate")
  drag.target = panel.model.Transform
  drag:StopRotationTween()
  local who = panel.player or { name = "勇者", level = 1 }
  Views():GetComp("ui_character_name", panel.VIEW, "UILabel").text = who.name .. "  Lv." .. tostring(who.level or 1)
  -- The power counts up and the experience bar fills each time the panel opens.
  Views():GetComp("ui_character_power", panel.VIEW, "CLabelTween"):PlayTween()
  local exp = Views():GetComp("ui_character_exp", panel.VIEW, "CSliderTween")
  exp:ClearData()
  exp:PlayTween()
end

function panel.Open()
  local view = Views():CreateUISync(panel.VIEW, panel.VIEW, "", "")
  if view == nil then
    DB.LogError("character_panel: the view " .. panel.VIEW .. " did not load.")
    return
  end
  local screen = panel.Screen()
  if not screen.mIsOpen then
    screen:OpenStudio(panel.STUDIO)
    Views():GetComp("ui_character_close", panel.VIEW, "UIButton"):SetOnClick(panel.Close)
  end
  ShowPlayer(screen)
end

function panel.Close()
  Views():CloseUI(panel.VIEW, panel.VIEW, "")
end

function panel.Toggle()
  if panel.IsOpen() then panel.Close() else panel.Open() end
end

function panel.Start()
  if panel.started then return end
  panel.started = true
  -- What the server said of the player: the panel's name line.
  require('game.bus').On('PLAYER_READY', function(_, info) panel.player = info end)
  if Views():CreateUISync(panel.ENTRY, panel.ENTRY, "", "") == nil then
    DB.LogError("character_panel: the view " .. panel.ENTRY .. " did not load.")
    return
  end
  Views():GetComp("ui_btn_character", panel.ENTRY, "UIButton"):SetOnClick(panel.Toggle)
end

return panel
