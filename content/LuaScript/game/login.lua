-- The first screen: the platform SDK's login, an account field, the server list from the web
-- services and "enter", which connects to the chosen game server, logs in, lets the player choose
-- a role and takes it into the world.
local json = require 'game.json'
local proto = require 'game.net.proto'
local link = require 'game.net.link'

local login = { servers = {}, chosen = nil }

local VIEW = 'ui_login'

local function views() return CMonUIManager.GetInstance() end

local function widget(name, kind) return views():GetComp(name, VIEW, kind) end

function login.Show()
  CLoginManager.GetInstance():Destroy()
  local view = views():CreateUISync(VIEW, VIEW, '', '')
  if view == nil then
    DB.LogError('login: the view ' .. VIEW .. ' did not load')
  else
    login.account = widget('ui_account', 'UIInput')
    widget('ui_btn_enter', 'UIButton'):SetOnClick(login.Enter)
  end
  link.On(proto.LOGIN_ANSWER, login.OnLoginAnswer)
  link.On(proto.ENTERED, login.OnEntered)
  SDKInterface.Instance:Login()
  login.LoadServers()
  DB.Info('login: the screen is up')
end

-- The SDK's login: its account fills the field unless the player typed one.
function login.OnSdkLogin(result)
  login.sdk = result
  DB.Info('login: the SDK logged in as ' .. tostring(result.username))
  if login.account ~= nil and (login.account.value or '') == '' then login.account.value = result.username or '' end
  if login.onReady and login.chosen then login.onReady() end
end

function login.LoadServers()
  CHTTPManager.PostHTTPLua(CPath.ServerDetailLink('1'), function(answer)
    local list = json.decode(CRsa.RSADecryptJava(answer or ''))
    if list == nil or list.list == nil then
      DB.LogError('login: no server list')
      return
    end
    login.ShowServers(list.list)
    if login.onReady and login.sdk then login.onReady() end
  end, true)
end

function login.ShowServers(servers)
  login.servers = servers
  if #servers > 0 then login.chosen = servers[1] end
  local template = views():GetGO('ui_server_item', VIEW)
  if template == nil then return end
  for i, server in ipairs(servers) do
    local item = GameObject.Instantiate(template, template.Transform.Parent, false)
    item.Name = 'server_' .. i
    item:SetActive(true)
    item.Transform:FindDeep('ui_server_name').GameObject:GetComponent('UILabel').text = server.name or ('server ' .. i)
    UIEventListener.Get(item).onClick = function(go) login.Choose(i, go) end
    if i == 1 then login.Choose(1, item) end
  end
  widget('ui_server_grid', 'UIGrid'):Reposition()
end

function login.Choose(index, item)
  if login.chosenItem ~= nil then login.chosenItem:GetComponent('UISprite').spriteName = 'item_bg' end
  login.chosen = login.servers[index]
  login.chosenItem = item
  item:GetComponent('UISprite').spriteName = 'item_selected'
end

function login.AccountName()
  local typed = login.account and login.account.value or ''
  if typed ~= '' then return typed end
  return login.sdk and login.sdk.username or ''
end

-- "Enter": connect to the chosen server, then log in with the account and the SDK's token.
function login.Enter()
  if login.entering then return end
  local server = login.chosen
  if server == nil then
    DB.LogError('login: no server to enter')
    return
  end
  login.entering = true
  local account = login.AccountName()
  DB.Info('enter: account "' .. account .. '" on ' .. (server.name or '') .. ' at ' .. server.ip .. ':' .. server.port)
  link.Connect(server.ip, tonumber(server.port), function(state)
    if state == 'connected' then
      local token = login.sdk and login.sdk.token or ''
      link.Send(proto.LOGIN, proto.write.Login, account, token)
    else
      login.entering = false
      if state == 'lost' and login.inWorld then CLoginManager.GetInstance():ShowAlertUI('与服务器的连接断开了', '确定', nil) end
    end
  end)
end

function login.OnLoginAnswer(answer)
  if not answer.ok or #answer.roles == 0 then
    login.entering = false
    DB.LogError('login: the game server refused the login')
    return
  end
  login.roles = answer.roles
  DB.Info('login: ' .. #answer.roles .. ' roles')
  if login.chooseRole then login.ChooseRole(login.chooseRole(answer.roles)) return end
  require('game.ui.role_choice').Show(answer.roles, login.ChooseRole)
end

function login.ChooseRole(role)
  DB.Info('login: playing ' .. role.name)
  link.Send(proto.CHOOSE_ROLE, proto.write.ChooseRole, role.id)
  link.Send(proto.ENTER_WORLD, proto.write.EnterWorld)
end

function login.OnEntered(entered)
  views():DestoryUI(VIEW, VIEW, '')
  -- The account field went with the screen: keys are the world's shortcuts again, not its text.
  UICamera.selectedObject = nil
  login.inWorld = true
  GlobalPath.IsEnterGame()
  require('game.world').Enter(entered)
  DB.Info('login: entered the world')
end

-- The SDK's notices.
sdk_callback = sdk_callback or {}

function sdk_callback.OnLoginSuc(result) login.OnSdkLogin(result) end

function sdk_callback.OnSwitchLogin(result) if result then login.OnSdkLogin(result) end end

return login
