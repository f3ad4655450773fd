-- The bot loop, switched on by the build setting "botLoop" (GlobalPath.isBotLoop): the client
-- logs in with the SDK's account, takes the first role, and then plays by itself: it walks to
-- random places, attacks monsters it meets (as a tap would) and uses its skills, chats now and
-- then, and every few seconds asks the server how many of its messages arrived. The host reads
-- its progress through the global bot_status().
local bus = require 'game.bus'
local avatars = require 'game.avatars'
local proto = require 'game.net.proto'
local link = require 'game.net.link'
local combat = require 'game.combat'
local chat = require 'game.chat'

local bots = { phase = 'login', faults = 0, checks = 0, ticks = 0 }

local TICK = 500          -- milliseconds between two decisions
local CHECK_EVERY = 10    -- ticks between two count checks
local CHAT_EVERY = 120    -- ticks between two chat lines
local WANDER = 30         -- how far from the middle of the map a bot walks

local goal, since = nil, 0
local asked = nil         -- messages sent when the last count check went out

local function Random(from, to) return from + math.random() * (to - from) end

local function Arrived()
  local at = avatars.PlayerPosition()
  if at == nil or goal == nil then return false end
  local dx, dz = at.x - goal.x, at.z - goal.z
  return dx * dx + dz * dz < 2
end

local function Walk()
  goal = { x = Random(-WANDER, WANDER), y = 0, z = Random(-WANDER, WANDER) }
  since = 0
  bots.phase = 'walk'
  avatars.WalkTo(goal)
end

local function Fight(uid)
  since = 0
  bots.phase = 'fight'
  bus.Emit('AVATAR_TAP', uid)
end

function bots.Tick()
  bots.ticks = bots.ticks + 1
  since = since + 1
  if link.connected and asked == nil and bots.ticks % CHECK_EVERY == 0 then
    link.Send(proto.COUNTS_ASK, proto.write.CountsAsk)
    asked = link.sent
  end
  if bots.phase == 'login' then return end
  if bots.ticks % CHAT_EVERY == 0 then chat.Say('路过 ' .. bots.ticks) end
  local me = avatars.infos[avatars.playerUid]
  if me == nil then return end
  if me.dead then
    bots.phase = 'dead'
    return
  end
  if bots.phase == 'dead' then Walk() return end
  if bots.phase == 'fight' then
    if combat.target == nil or since > 30 then Walk() return end
    if since % 4 == 0 then bus.Emit('SKILL_CAST', math.random(1, 4)) end
    return
  end
  local monster = combat.NearestMonster(12)
  if monster ~= nil and since > 2 then Fight(monster) return end
  if goal == nil or Arrived() or since > 16 then Walk() end
end

function bots.OnCounts(answer)
  bots.checks = bots.checks + 1
  if answer.received ~= asked or answer.faults ~= 0 then
    bots.faults = bots.faults + 1
    DB.LogError('bots: the server received ' .. answer.received .. ' of ' .. tostring(asked) .. ' messages, ' .. answer.faults .. ' out of sequence')
  end
  asked = nil
end

function bots.Start()
  local login = require 'game.login'
  login.chooseRole = function(roles) return roles[1] end
  login.onReady = login.Enter
  link.On(proto.COUNTS_ANSWER, bots.OnCounts)
  bus.On('PLAYER_READY', Walk)
  CTimer.GetInstance():Add(TICK, TICK, bots.Tick)
  DB.Info('bots: the bot loop plays')
end

-- "phase sent received faults kills checks": one line of the bot's progress for the host.
function bot_status()
  return bots.phase .. ' ' .. link.sent .. ' ' .. link.received .. ' ' .. (link.faults + bots.faults) .. ' ' .. combat.kills .. ' ' .. bots.checks
end

return bots
