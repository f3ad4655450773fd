-- The sample game's protocol: every message id and how its body reads and writes, in one place.
-- The game server documents the same messages (src/Keel.DevServer/Game/README.md). Each body the
-- client sends starts with its sequence number, which the link writes; each message the server
-- sends carries its sequence number in the frame header.
local proto = {}

proto.LOGIN = 21001
proto.CHOOSE_ROLE = 21002
proto.ENTER_WORLD = 21003
proto.MOVE_REPORT = 21010
proto.ATTACK = 21020
proto.CHAT = 21030
proto.COUNTS_ASK = 21090

proto.LOGIN_ANSWER = 22001
proto.ENTERED = 22003
proto.SPAWN = 22010
proto.MOVE = 22011
proto.GONE = 22012
proto.HIT = 22020
proto.DIED = 22021
proto.RESPAWN = 22022
proto.LOOT = 22023
proto.LEVEL_UP = 22024
proto.CHAT_LINE = 22030
proto.COUNTS_ANSWER = 22090

proto.KINDS = { [1] = "player", [2] = "monster", [3] = "npc" }
proto.HIT_KINDS = { [0] = "normal", [1] = "crit", [2] = "heal" }

-- Writers: each fills the body after the sequence number.
proto.write = {}

function proto.write.Login(body, account, token)
  body:WriteString(account)
  body:WriteString(token)
end

function proto.write.ChooseRole(body, roleId) body:WriteULong(roleId) end

function proto.write.EnterWorld(body) end

function proto.write.MoveReport(body, x, y, z)
  body:WriteFloat(x)
  body:WriteFloat(y)
  body:WriteFloat(z)
end

-- skill: 0 the basic blow, 1-4 the skill bar's skills.
function proto.write.Attack(body, targetUid, skill)
  body:WriteULong(targetUid)
  body:WriteInt(skill)
end

function proto.write.Chat(body, text) body:WriteString(text) end

function proto.write.CountsAsk(body) end

-- Readers: each turns a received package into a table.
proto.read = {}

proto.read[proto.LOGIN_ANSWER] = function(p)
  local answer = { ok = p:ReadInt() == 0, roles = {} }
  for i = 1, p:ReadInt() do
    answer.roles[i] = { id = p:ReadULong(), name = p:ReadString(), job = p:ReadString(), level = p:ReadInt() }
  end
  return answer
end

proto.read[proto.ENTERED] = function(p)
  return { uid = p:ReadULong(), name = p:ReadString(), x = p:ReadFloat(), z = p:ReadFloat(), hp = p:ReadInt(), maxHp = p:ReadInt(), level = p:ReadInt() }
end

proto.read[proto.SPAWN] = function(p)
  local info = { uid = p:ReadULong(), kindId = p:ReadInt(), asset = p:ReadString(), name = p:ReadString(), level = p:ReadInt() }
  info.x, info.z = p:ReadFloat(), p:ReadFloat()
  info.hp, info.maxHp = p:ReadInt(), p:ReadInt()
  info.kind = proto.KINDS[info.kindId] or "npc"
  return info
end

proto.read[proto.MOVE] = function(p) return { uid = p:ReadULong(), x = p:ReadFloat(), z = p:ReadFloat() } end

proto.read[proto.GONE] = function(p) return { uid = p:ReadULong() } end

proto.read[proto.HIT] = function(p)
  local hit = { uid = p:ReadULong(), attacker = p:ReadULong(), amount = p:ReadInt(), kindId = p:ReadInt(), hp = p:ReadInt() }
  hit.kind = proto.HIT_KINDS[hit.kindId] or "normal"
  return hit
end

proto.read[proto.DIED] = function(p) return { uid = p:ReadULong(), killer = p:ReadULong() } end

proto.read[proto.RESPAWN] = function(p) return { uid = p:ReadULong(), x = p:ReadFloat(), z = p:ReadFloat(), hp = p:ReadInt() } end

proto.read[proto.LOOT] = function(p) return { id = p:ReadULong(), x = p:ReadFloat(), z = p:ReadFloat(), item = p:ReadString() } end

proto.read[proto.LEVEL_UP] = function(p) return { uid = p:ReadULong(), level = p:ReadInt() } end

proto.read[proto.CHAT_LINE] = function(p) return { channel = p:ReadString(), speaker = p:ReadString(), text = p:ReadString() } end

proto.read[proto.COUNTS_ANSWER] = function(p) return { received = p:ReadLong(), faults = p:ReadLong() } end

return proto
