-- The hit effect: an instance from the asset pool, placed where the blow lands and played as a
-- burst that swells and turns, again and again.
local effects = {}

local TICK = 40      -- milliseconds between steps of the burst
local CYCLE = 1200   -- milliseconds of one burst

function effects.Hit(position)
  CLoaderMgr.GetInstance():LoadAsync("efx_hit", function(info)
    local efx = info.data
    efx.Transform.Position = position
    effects.Play(efx.Transform)
  end, ASSET_TYPE.GO, nil)
end

function effects.Play(transform)
  local t = 0
  return CTimer.GetInstance():Add(0, TICK, function()
    t = (t + TICK) % CYCLE
    local grow = 0.55 + 0.75 * t / CYCLE
    transform.LocalScale = { x = grow, y = grow, z = grow }
    transform.LocalEulerAngles = { x = 0, y = 0, z = t * 0.25 }
  end)
end

return effects
