-- The sample game's event bus: systems announce what happened, others listen, and no system
-- requires another just to be told. A listener that fails is logged with its traceback and the
-- others still hear the event.
local bus = {}

local listeners = {}

function bus.On(name, fn)
  local list = listeners[name]
  if list == nil then
    list = {}
    listeners[name] = list
  end
  list[#list + 1] = fn
  return fn
end

function bus.Off(name, fn)
  local list = listeners[name]
  if list == nil then return end
  for i = #list, 1, -1 do
    if list[i] == fn then table.remove(list, i) end
  end
end

function bus.Emit(name, ...)
  local list = listeners[name]
  if list == nil then return end
  for i = 1, #list do
    local ok, err = xpcall(list[i], debug.traceback, ...)
    if not ok then DB.LogError('bus ' .. name .. ': ' .. tostring(err)) end
  end
end

return bus
