-- Entry module of the sample game: the host requires it and then calls main().
local patch = require 'patch.version'
local bus = require 'game.bus'
local avatars = require 'game.avatars'
local link = require 'game.net.link'

function main()
  DB.Log('main ran: scripts at version ' .. patch.version)
  require('game.input.taps').Start()
  require('game.sound').Start()
  require('game.login').Show()
  if GlobalPath.isBotLoop then require('game.bots').Start() end
end

-- Events the host queues after the frame: clip events reach the characters, and every event goes onto the bus.
function HandleEvent(name, value)
  avatars.HandleEvent(name, value)
  bus.Emit(name, value)
end

-- Every message and connection notice of the game server.
function HandleSocketData(package)
  link.Receive(package)
end
