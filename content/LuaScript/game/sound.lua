-- The game's sound: the calm theme on the login screen, the world theme and the wind once the
-- world is entered, a hit sound per blow, the chime on a level-up, and footsteps while the
-- player walks. Sounds are played by name; the sound manager loads each from its bundle once.
local bus = require 'game.bus'

local sound = {
  LOGIN_MUSIC = 'wav_m_login',
  WORLD_MUSIC = 'wav_m_world',
  AMBIENCE = 'wav_sce_wind',
  FOOTSTEP = 'wav_sce_footstep',
  LEVEL_UP = 'snd_levelup',
  HIT = { normal = 'snd_hit', crit = 'snd_hit_crit', heal = 'snd_heal' },
}

-- The player's choices in the settings window, kept in the local game data ("1": off).
sound.MUSIC_OFF_KEY = 'settings_music_off'
sound.SOUND_OFF_KEY = 'settings_sound_off'

local STEP_MS = 330   -- one footstep per this many milliseconds of walking

local function manager() return CSoundsManager.GetInstance() end

-- Switches the background music: the old theme stops, the new one starts unless it plays already.
function sound.Music(name)
  local sounds = manager()
  local current = sounds.m_curBGMusic
  if current ~= nil and current.clipName == name and current.isPlay then return end
  sounds:StopMusic()
  sounds:PlaySound(name)
end

local function walking()
  local me = CAvatarManager.GetInstance():GetMyself()
  local move = me and me.moveMotion
  return move ~= nil and not move.IsMoveStop
end

function sound.Start()
  if sound.started then return end
  sound.started = true
  local data = GameData.GetInstance()
  manager().musicOff = data:GetLocalValue(sound.MUSIC_OFF_KEY) == '1'
  manager().soundOff = data:GetLocalValue(sound.SOUND_OFF_KEY) == '1'
  sound.Music(sound.LOGIN_MUSIC)
  bus.On('WORLD_ENTERED', function()
    sound.Music(sound.WORLD_MUSIC)
    -- A scene sound played while it plays would start a second copy over it.
    if not manager():GetPlayStatus(sound.AMBIENCE) then manager():PlaySound(sound.AMBIENCE) end
    if sound.steps == nil then
      sound.steps = CTimer.GetInstance():Add(0, STEP_MS, function()
        if walking() then manager():PlaySound(sound.FOOTSTEP) end
      end)
    end
  end)
  bus.On('AVATAR_HIT', function(uid, amount, kind)
    manager():PlaySound(sound.HIT[kind] or sound.HIT.normal)
  end)
  bus.On('LEVEL_UP', function()
    manager():PlaySound(sound.LEVEL_UP)
  end)
end

return sound
