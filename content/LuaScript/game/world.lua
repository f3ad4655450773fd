-- Loads the sample world from its bundles: the ground at once, the hero when its bundle is in.
local world = {}

function world.Start()
  local loader = CLoaderMgr.GetInstance()
  loader:LoadSync("sce_ground", ASSET_TYPE.GO, true)
  loader:LoadAsync("ava_hero", function(info) world.hero = info.data end, ASSET_TYPE.GO, nil)
end

-- The login screen's "enter" calls this; the start-up work will build the whole world here.
function world.Enter()
  world.Start()
end

return world
