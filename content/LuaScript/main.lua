-- Entry module of the sample game: the host requires it and then calls main().
local patch = require 'patch.version'

function main()
    DB.Log('main ran: scripts at version ' .. patch.version)
    require('game.login').Show()
end

function HandleEvent(name, value)
end

function HandleSocketData(package)
end
