-- Entry module of the sample game: the host requires it and then calls main().
local patch = require 'patch.version'
local avatars = require 'game.avatars'
local bus = require 'game.bus'

function main()
    DB.Log('main ran: scripts at version ' .. patch.version)
    require('game.input.taps').Start()
    require('game.sound').Start()
    require('game.login').Show()
end

function HandleEvent(name, value)
  avatars.HandleEvent(name, value)
  bus.Emit(name, value)
end

function HandleSocketData(package)
  avatars.HandleMessage(package)
  CByteBufferPool.PushCDP(package)
end
