-- Plays the hit effect at a position; instances come from the asset pool.
local effects = {}

function effects.Hit(x, y, z)
  local loader = CLoaderMgr.GetInstance()
  loader:LoadAsync("efx_hit", function(info)
    info.data.Transform.Position = Vector3(x, y, z)
  end, ASSET_TYPE.GO, nil)
end

return effects
