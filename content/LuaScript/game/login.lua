-- The first screen: an account field, the server list from the web services, and "enter",
-- which takes the player into the world.
local json = require 'game.json'

local login = { servers = {}, chosen = nil }

local VIEW = 'ui_login'

local function views() return CMonUIManager.GetInstance() end

local function widget(name, kind) return views():GetComp(name, VIEW, kind) end

function login.Show()
  CLoginManager.GetInstance():Destroy()
  local view = views():CreateUISync(VIEW, VIEW, '', '')
  if view == nil then
    DB.LogError('login: the view ' .. VIEW .. ' did not load')
    return
  end
  login.account = widget('ui_account', 'UIInput')
  widget('ui_btn_enter', 'UIButton'):SetOnClick(login.Enter)
  login.LoadServers()
  DB.Info('login: the screen is up')
end

function login.LoadServers()
  CHTTPManager.PostHTTPLua(CPath.ServerDetailLink('1'), function(answer)
    local list = json.decode(CRsa.RSADecryptJava(answer or ''))
    if list == nil or list.list == nil then
      DB.LogError('login: no server list')
      return
    end
    login.ShowServers(list.list)
  end, true)
end

function login.ShowServers(servers)
  local template = views():GetGO('ui_server_item', VIEW)
  if template == nil then return end
  login.servers = servers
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

function login.Enter()
  local account = login.account and login.account.value or ''
  local server = login.chosen and login.chosen.name or ''
  DB.Info('enter: account "' .. account .. '" on ' .. server)
  views():DestoryUI(VIEW, VIEW, '')
  require('game.world').Enter()
  DB.Info('login: entered the world')
end

return login
