-- Entry module of the sample game: the host calls the global function main once the scripts are loaded.
local world = require("game.world")

function main()
  world.Start()
end
