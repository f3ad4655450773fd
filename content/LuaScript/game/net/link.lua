-- The connection to the game server: connects through the host's monitor, numbers and sends the
-- protocol's messages, reads every received one with the protocol's reader and hands it to the
-- one handler registered for its id. It counts what went each way and checks that the server's
-- sequence numbers come one after the other, so that a lost or reordered message shows.
local proto = require 'game.net.proto'

local link = { sent = 0, received = 0, faults = 0, lastSerial = 0, connected = false }

local handlers = {}
local body = nil

-- onState(state) hears "connected", "failed" and "lost".
function link.Connect(ip, port, onState)
  link.server = { ip = ip, port = port }
  link.onState = onState
  link.sent, link.received, link.faults, link.lastSerial = 0, 0, 0, 0
  link.connected = false
  if not CNetMonitor.GetInstance():AddSocketConnect(ip, port) then
    DB.LogError('net: cannot connect to ' .. tostring(ip) .. ':' .. tostring(port))
    if onState then onState('failed') end
  end
end

function link.On(id, handler) handlers[id] = handler end

-- Sends message id with its sequence number and what write(body, ...) puts after it.
function link.Send(id, write, ...)
  if not link.connected then return false end
  body = body or CByteBuffer()
  body:Clear()
  link.sent = link.sent + 1
  body:WriteUInt(link.sent)
  if write then write(body, ...) end
  CNetMonitor.GetInstance():SendMessage(id, body, link.server.ip, link.server.port)
  return true
end

local function State(state)
  if link.onState then link.onState(state) end
end

-- The host's "HandleSocketData": the package goes back to the pool before any handler runs, so
-- that a failing handler cannot keep it.
function link.Receive(package)
  local recode = package.recode
  if recode == 101 then
    local id, serial = package.servantname, package.serialno
    local read = proto.read[id]
    local message = read and read(package)
    CByteBufferPool.PushCDP(package)
    link.received = link.received + 1
    if serial ~= link.lastSerial + 1 then
      link.faults = link.faults + 1
      DB.LogError('net: message ' .. id .. ' came as number ' .. serial .. ' after ' .. link.lastSerial)
    end
    link.lastSerial = serial
    local handler = handlers[id]
    if handler and message then handler(message) end
  elseif recode == 100 then
    local ok = package:ReadUShort() == 0
    CByteBufferPool.PushCDP(package)
    link.connected = ok
    if not ok then DB.LogError('net: the game server did not answer') end
    State(ok and 'connected' or 'failed')
  else
    CByteBufferPool.PushCDP(package)
    link.connected = false
    -- The client closes its own connection when it quits: no loss to report or to alert about.
    if Application.IsQuitRequested then return end
    DB.LogWarning('net: the connection to the game server was lost')
    State('lost')
  end
end

return link
