-- Chat: lines the player says go to the server through the word filter, and every line the
-- server relays is filtered again before it reaches the bus as CHAT_LINE.
local bus = require 'game.bus'
local proto = require 'game.net.proto'
local link = require 'game.net.link'

local chat = {}

local function Clean(text) return CWordFilter.GetInstance():Replace(text) or '' end

function chat.Say(text)
  if text == nil or text == '' then return false end
  return link.Send(proto.CHAT, proto.write.Chat, Clean(text))
end

function chat.Start()
  if chat.started then return end
  chat.started = true
  link.On(proto.CHAT_LINE, function(line)
    bus.Emit('CHAT_LINE', line.channel, line.speaker, Clean(line.text))
  end)
end

return chat
