-- The settings window: music, sound effects and the debug console, each switched by its button.
-- The choices are kept in the local game data, so the next start begins with them (the sound
-- module reads its two); the console is the host's own ("local_debug_view"), restarted to read it.
local sound = require 'game.sound'

local settings = {}

settings.VIEW = 'ui_settings'

local function Views() return CMonUIManager.GetInstance() end
local function Data() return GameData.GetInstance() end
local function Sounds() return CSoundsManager.GetInstance() end

local function Caption(name, text, on)
  local label = Views():GetComp(name, settings.VIEW, 'UILabel')
  if label ~= nil then label.text = text .. (on and '：开' or '：关') end
end

local function Show()
  local sounds = Sounds()
  Caption('ui_lbl_music', '音乐', not sounds.musicOff)
  Caption('ui_lbl_sound', '音效', not sounds.soundOff)
  Caption('ui_lbl_console', '调试控制台', settings.ConsoleOn())
end

function settings.ConsoleOn() return Data():GetLocalValue('local_debug_view') == '1' end

function settings.Toggle()
  settings.open = not settings.open
  settings.window:SetActive(settings.open)
  if settings.open then Show() end
  DB.Info(settings.open and 'settings: opened' or 'settings: closed')
end

function settings.SwitchMusic()
  local sounds = Sounds()
  sounds.musicOff = not sounds.musicOff
  Data():Save(sound.MUSIC_OFF_KEY, sounds.musicOff and '1' or '0')
  if sounds.musicOff then sounds:StopMusic() else sound.Music(sound.WORLD_MUSIC) end
  DB.Info('settings: music ' .. (sounds.musicOff and 'off' or 'on'))
  Show()
end

function settings.SwitchSound()
  local sounds = Sounds()
  sounds.soundOff = not sounds.soundOff
  Data():Save(sound.SOUND_OFF_KEY, sounds.soundOff and '1' or '0')
  if sounds.soundOff then sounds:StopSound(sound.AMBIENCE) else sounds:PlaySound(sound.AMBIENCE) end
  DB.Info('settings: sound effects ' .. (sounds.soundOff and 'off' or 'on'))
  Show()
end

function settings.SwitchConsole()
  local on = not settings.ConsoleOn()
  Data():Save('local_debug_view', on and '1' or '0')
  DB.ReStart()
  DB.Info('settings: debug console ' .. (on and 'on' or 'off'))
  Show()
end

function settings.Start()
  if settings.window ~= nil then return end
  if Views():CreateUISync(settings.VIEW, settings.VIEW, '', '') == nil then
    DB.LogError('settings: the view ' .. settings.VIEW .. ' did not load')
    return
  end
  settings.window = Views():GetGO('ui_settings_win', settings.VIEW)
  Views():GetComp('ui_btn_settings', settings.VIEW, 'UIButton'):SetOnClick(settings.Toggle)
  Views():GetComp('ui_btn_music', settings.VIEW, 'UIButton'):SetOnClick(settings.SwitchMusic)
  Views():GetComp('ui_btn_sound', settings.VIEW, 'UIButton'):SetOnClick(settings.SwitchSound)
  Views():GetComp('ui_btn_console', settings.VIEW, 'UIButton'):SetOnClick(settings.SwitchConsole)
  UIEventListener.Get(Views():GetGO('ui_settings_close', settings.VIEW)).onClick = function() if settings.open then settings.Toggle() end end
  settings.open = false
end

return settings
