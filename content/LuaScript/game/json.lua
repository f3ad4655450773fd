-- A small JSON reader for the web services' answers: objects, arrays, strings (with \uXXXX),
-- numbers, true, false and null (read as nil). Returns nil and a message for malformed text.
local json = {}

local escapes = { ['"'] = '"', ['\\'] = '\\', ['/'] = '/', b = '\b', f = '\f', n = '\n', r = '\r', t = '\t' }

local function skip(text, i)
  return text:find('[^ \t\r\n]', i) or #text + 1
end

local read

local function readString(text, i)
  local parts, j = {}, i + 1
  while true do
    local c = text:sub(j, j)
    if c == '' then error('unterminated string') end
    if c == '"' then return table.concat(parts), j + 1 end
    if c == '\\' then
      local e = text:sub(j + 1, j + 1)
      if e == 'u' then
        parts[#parts + 1] = utf8.char(tonumber(text:sub(j + 2, j + 5), 16))
        j = j + 6
      else
        parts[#parts + 1] = escapes[e] or error('bad escape \\' .. e)
        j = j + 2
      end
    else
      parts[#parts + 1] = c
      j = j + 1
    end
  end
end

local function readList(text, i, close, item)
  local j = skip(text, i + 1)
  if text:sub(j, j) == close then return j + 1 end
  while true do
    j = item(j)
    j = skip(text, j)
    local c = text:sub(j, j)
    if c == close then return j + 1 end
    if c ~= ',' then error('expected , or ' .. close .. ' at ' .. j) end
    j = skip(text, j + 1)
  end
end

read = function(text, i)
  i = skip(text, i)
  local c = text:sub(i, i)
  if c == '{' then
    local result = {}
    local j = readList(text, i, '}', function(k)
      local key, after = readString(text, k)
      after = skip(text, after)
      if text:sub(after, after) ~= ':' then error('expected : at ' .. after) end
      local value, next = read(text, after + 1)
      result[key] = value
      return next
    end)
    return result, j
  elseif c == '[' then
    local result = {}
    local j = readList(text, i, ']', function(k)
      local value, next = read(text, k)
      result[#result + 1] = value
      return next
    end)
    return result, j
  elseif c == '"' then
    return readString(text, i)
  elseif text:sub(i, i + 3) == 'true' then
    return true, i + 4
  elseif text:sub(i, i + 4) == 'false' then
    return false, i + 5
  elseif text:sub(i, i + 3) == 'null' then
    return nil, i + 4
  end
  local number = text:match('^-?%d+%.?%d*[eE]?[-+]?%d*', i)
  if number == nil or number == '' then error('unexpected ' .. c .. ' at ' .. i) end
  return tonumber(number), i + #number
end

function json.decode(text)
  local ok, value = pcall(read, text or '', 1)
  if ok then return value end
  return nil, value
end

return json
