-- Entry module of the sample game: the host requires it and then calls main().
local patch = require 'patch.version'
local world = require 'game.world'

function main()
    DB.Log('main ran: scripts at version ' .. patch.version)
    -- Until the login screen's enter button calls it, the world is entered at once.
    world.Enter()
end

function HandleEvent(name, value)
end

function HandleSocketData(package)
end
