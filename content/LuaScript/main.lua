-- Entry module of the sample game: the host requires it and then calls main().
local patch = require 'patch.version'
local world = require 'game.world'
local avatars = require 'game.avatars'

function main()
    DB.Log('main ran: scripts at version ' .. patch.version)
    -- Until the login screen's enter button calls it, the world is entered at once.
    world.Enter()
end

function HandleEvent(name, value)
  avatars.HandleEvent(name, value)
end

function HandleSocketData(package)
  avatars.HandleMessage(package)
  CByteBufferPool.PushCDP(package)
end
