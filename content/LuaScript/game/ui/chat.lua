-- The chat box, bottom centre: the last lines as "speaker: text", faces inline. A face travels in
-- a chat text as "#$NN#" and shows the face "proIcon_NN"; the layout leaves a transparent gap as
-- wide as a face and answers where each face goes, and a face sprite is put there.
local bus = require 'game.bus'

local chat = {}

chat.LINES = 4
chat.WIDTH = 568
chat.BOX_HEIGHT = 140
chat.FACE = 28
chat.history = {}

local function Find(root, name) return root.Transform:FindDeep(name).GameObject end

function chat.Start()
  if chat.view ~= nil then return end
  local view = CLoaderMgr.GetInstance():LoadSync('ui_chat', ASSET_TYPE.GO, true)
  if view == nil then
    DB.LogError('chat.Start: the chat bundle ui_chat did not load.')
    return
  end
  local control = CCameraControl.GetInstance()
  if control ~= nil and control.uiMain ~= nil then view.Transform:SetParent(control.uiMain.Transform, false) end
  chat.view = view
  chat.face = Find(view, 'chat_face')
  local layout = CChatManager.Attach(view)
  layout.mLabel = Find(view, 'chat_measure'):GetComponent('UILabel')
  layout.mLabelTemp = Find(view, 'chat_wrap'):GetComponent('UILabel')
  layout.faceW = chat.FACE
  chat.layout = layout
  chat.slots = {}
  for i = 1, chat.LINES do
    local label = Find(view, 'chat_line_' .. i):GetComponent('UILabel')
    chat.slots[i] = { label = label, faces = {} }
  end
  -- A line steps by the font's line height; faces taller than it open the lines up.
  local probe = chat.slots[1].label
  probe.text = '0'
  probe:ProcessText()
  local spacing = math.max(0, chat.FACE - probe.height) + 2
  for _, slot in ipairs(chat.slots) do slot.label.spacingY = spacing end
  layout.faceH = probe.height + spacing
  probe.text = ''
  bus.On('CHAT_LINE', chat.Add)
end

-- Where the faces go: "x,y,id,x,y,id|x,y,id&w1,w2" (x the face's centre, y its line's top).
local function Places(answer)
  local places = {}
  local faces = answer:match('^([^&]*)') or ''
  for x, y, id in faces:gmatch('(-?%d+),(-?%d+),([^,|]+)') do
    places[#places + 1] = { x = tonumber(x), y = tonumber(y), id = id }
  end
  return places
end

local function ShowFaces(slot, places)
  for i, place in ipairs(places) do
    local face = slot.faces[i]
    if face == nil then
      face = GameObject.Instantiate(chat.face, slot.label.Transform, false)
      slot.faces[i] = face
    end
    face:SetActive(true)
    face.Transform.LocalPosition = { x = place.x, y = place.y, z = 0 }
    face:GetComponent('UISprite').spriteName = 'proIcon_' .. place.id
  end
  for i = #places + 1, #slot.faces do slot.faces[i]:SetActive(false) end
end

function chat.Add(channel, speaker, text)
  local line = '[ffd24a]' .. tostring(speaker) .. '[-]: ' .. tostring(text)
  table.insert(chat.history, line)
  while #chat.history > chat.LINES do table.remove(chat.history, 1) end
  chat.Redraw()
end

-- Newest at the bottom; older lines that no longer fit the box are left out.
function chat.Redraw()
  local y = 0
  local shown = {}
  for i = #chat.history, 1, -1 do
    local slot = chat.slots[#shown + 1]
    local places = Places(chat.layout:UpdateChatMsg(chat.history[i], slot.label, chat.WIDTH))
    slot.label:ProcessText()
    local height = slot.label.height
    if #shown > 0 and y + height > chat.BOX_HEIGHT then
      slot.label.text = ''
      ShowFaces(slot, {})
      break
    end
    ShowFaces(slot, places)
    y = y + height + 6
    shown[#shown + 1] = { slot = slot, height = height }
  end
  for i = #shown + 1, chat.LINES do
    chat.slots[i].label.text = ''
    ShowFaces(chat.slots[i], {})
  end
  -- Stack from the box's top: the oldest shown first.
  local top = 0
  for i = #shown, 1, -1 do
    shown[i].slot.label.Transform.LocalPosition = { x = 0, y = -top, z = 0 }
    top = top + shown[i].height + 6
  end
end

return chat
