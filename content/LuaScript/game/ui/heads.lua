-- Head plates over every character and the numbers that float off them in combat: a plate is
-- attached when a character appears, filled when the host hands it over ("ava_ui.CreatedUI"),
-- its bar follows the hits, and it goes back to the pool when the character leaves.
local bus = require 'game.bus'

local heads = {}

-- Code ranges of the damage font: yellow digits for critical hits, green ones for healing ("+" after the digits).
heads.CRIT_DIGITS = 0xE000
heads.HEAL_DIGITS = 0xE020
heads.HEAL_PLUS = heads.HEAL_DIGITS + 10

-- What each character's plate shows, by uid: name, kind ("player"/"monster"/"npc"), level, hp, maxHp.
heads.info = {}

local function Plates() return CAvatarHeadUIManager.GetInstance() end

function heads.Start()
  if heads.started then return end
  local plates = Plates()
  if plates == nil then
    DB.LogError('heads.Start: no camera control, so no head plates.')
    return
  end
  heads.started = true
  local template = CLoaderMgr.GetInstance():LoadSync('ui_avatar_head', ASSET_TYPE.GO, true)
  if template == nil then
    DB.LogError('heads.Start: the plate bundle ui_avatar_head did not load.')
    return
  end
  template:SetActive(false)
  plates:AddHeadUIClone(template)
  CFloatDamage.CreateUI()
  bus.On('PLAYER_READY', function(avatar, info)
    heads.playerUid = avatar.avatarUid
    heads.Show(avatar.avatarUid, info or { name = '勇者', kind = 'player', level = 1, hp = 100, maxHp = 100 })
  end)
  bus.On('AVATAR_SPAWN', function(avatar, info) heads.Show(info.uid, info) end)
  bus.On('AVATAR_GONE', heads.Hide)
  bus.On('AVATAR_HIT', heads.Hit)
  bus.On('AVATAR_LEVEL', function(uid, level)
    local info, head = heads.info[uid], Plates():GetUIComp(uid)
    if info == nil then return end
    info.level = level
    if head ~= nil then heads.Fill(uid, head) end
  end)
end

function heads.Show(uid, info)
  heads.info[uid] = info
  Plates():AddHeadUI(uid)
end

function heads.Hide(uid)
  heads.info[uid] = nil
  Plates():DelHeadUI(uid)
end

local function Rate(info)
  if info.maxHp == nil or info.maxHp <= 0 then return -1 end
  return math.max(0, math.min(1, (info.hp or info.maxHp) / info.maxHp))
end

-- The host attached a plate: fill it for its character.
function heads.Fill(uid, head)
  local info = heads.info[uid] or { name = tostring(uid), kind = 'npc' }
  local enemy = info.kind == 'monster'
  local name = info.name or tostring(uid)
  if info.level then name = 'Lv.' .. info.level .. ' ' .. name end
  head:SetName(enemy and '[ff8c80]' .. name .. '[-]' or name)
  head.m_sphpSlider.spriteName = enemy and 'hp_fill_red' or 'hp_fill_green'
  head:VisibleHp(true, Rate(info))
  if info.kind == 'player' then
    head:SetGuildName('基尔公会')
    head:UpdateTitlePos(false)
    head:SetTitle('title_1', true, 2)
    head:SetVip('vip_1')
    head:SetCamp('camp_1')
  else
    head:UpdateTitlePos(true)
    head:SetIcon(enemy and 'icon_monster' or 'icon_npc')
    if enemy then head:SetWildOrder('wildorder_1') end
  end
end

local function Digits(amount, kind)
  local text = tostring(math.floor(math.abs(amount) + 0.5))
  if kind == 'crit' then return CBMFont.Parse(heads.CRIT_DIGITS, text), TAR_TYPE.CRIT end
  if kind == 'heal' then return CBMFont.GetChar(heads.HEAL_PLUS) .. CBMFont.Parse(heads.HEAL_DIGITS, text), TAR_TYPE.CURE end
  return text, TAR_TYPE.NORMAL
end

-- hp: what the server says is left, when it says so; else the plate keeps its own count.
function heads.Hit(uid, amount, kind, attackerUid, hp)
  local numbers = CFloatDamage.GetInstance()
  if numbers ~= nil then
    local text, type = Digits(amount, kind)
    numbers:Add(uid, text, type, tostring(attackerUid or ''))
    local mine = heads.playerUid ~= nil and (uid == heads.playerUid or attackerUid == heads.playerUid)
    if mine and not heads.numbered then
      heads.numbered = true
      DB.Info('heads: the first number of the player\'s fights floats over ' .. tostring(uid))
    end
  end
  local info = heads.info[uid]
  if info == nil or info.maxHp == nil then return end
  local change = kind == 'heal' and math.abs(amount) or -math.abs(amount)
  info.hp = hp or math.max(0, math.min(info.maxHp, (info.hp or info.maxHp) + change))
  local head = Plates():GetUIComp(uid)
  if head ~= nil then head:VisibleHp(true, Rate(info)) end
end

ava_ui = ava_ui or {}
function ava_ui.CreatedUI(uid, head) heads.Fill(uid, head) end

return heads
