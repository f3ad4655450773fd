-- The bag: 500 items on a recycling list of rows, eight cells a row. Only the rows in view exist;
-- as the list scrolls, a row that leaves one end comes round to the other and is filled again for
-- the row of items it now shows. Opened and closed by its button or the "B" key.
local Bag = { items = {}, rows = {} }

local VIEW = 'ui_bag'
local COUNT = 500
local PER_ROW = 8
local ROWS = 9
local ICONS = {
  'item_sword', 'item_shield', 'item_potion_red', 'item_potion_blue', 'item_helmet', 'item_ring', 'item_gem', 'item_scroll',
  'item_bow', 'item_boots', 'item_herb', 'item_coin', 'item_axe', 'item_amulet', 'item_bread', 'item_key',
}
-- Potions, herbs, coins and bread stack; the rest are single pieces.
local STACKS = { item_potion_red = true, item_potion_blue = true, item_herb = true, item_coin = true, item_bread = true }

local function views() return CMonUIManager.GetInstance() end

-- The sample bag's contents, the same on every run.
local function makeItems()
  local items = {}
  for i = 1, COUNT do
    -- A multiplicative hash spreads the kinds so that the grid shows no diagonal pattern.
    local icon = ICONS[(((i * 2654435761) & 0xffffffff) >> 28) % #ICONS + 1]
    items[i] = { icon = icon, count = STACKS[icon] and ((i * 37) % 99 + 1) or 1 }
  end
  return items
end

-- Fills row `go` with the items of row `real` (0 is the first row).
function Bag.FillRow(go, wrapIndex, real)
  local cells = Bag.rows[go.Name]
  if cells == nil then return end
  for c = 1, PER_ROW do
    local cell = cells[c]
    local item = Bag.items[real * PER_ROW + c]
    if item == nil then
      cell.go:SetActive(false)
    else
      cell.go:SetActive(true)
      cell.icon.spriteName = item.icon
      cell.num.text = item.count > 1 and tostring(item.count) or ''
    end
  end
end

-- Copies the first row until there are enough to cover the window, each with its grid of cells.
local function makeRows()
  local first = views():GetGO('ui_bag_row', VIEW)
  local cell = views():GetGO('ui_bag_cell', VIEW)
  local rows = { first }
  for r = 2, ROWS do rows[r] = GameObject.Instantiate(first, first.Transform.Parent, false) end
  for r, row in ipairs(rows) do
    row.Name = 'bag_row_' .. r
    local grid = row:GetComponent('CMonGrid')
    grid.itemPrefab = cell
    grid:initData()
    local cells = {}
    for c, go in ipairs(grid.lstItems) do
      cells[c] = {
        go = go,
        icon = go.Transform:FindDeep('ui_bag_icon').GameObject:GetComponent('UISprite'),
        num = go.Transform:FindDeep('ui_bag_num').GameObject:GetComponent('UILabel'),
      }
    end
    Bag.rows[row.Name] = cells
  end
end

-- Springs the list back inside its rows when a drag ends past either end.
local function springBack()
  local scroll = Bag.scroll
  local now = scroll.Transform.LocalPosition
  local target = Bag.list:RoundSpringLimit(now)
  if math.abs(target.y - now.y) > 0.5 then SpringPanel.Begin(scroll.GameObject, target, 13) end
end

-- The mouse wheel moves the list without a drag; while the bag is open, a look five times a second
-- brings it back once it stands past either end.
local function watchEnds()
  if Bag.scroll.isDragging then return end
  if Bag.list:couldSpringBack() or Bag.list:couldSpringForward() then springBack() end
end

function Bag.Toggle()
  Bag.open = not Bag.open
  Bag.window:SetActive(Bag.open)
  if Bag.open then
    Bag.watch = CTimer.GetInstance():Add(200, 0.2, watchEnds)
  elseif Bag.watch ~= nil then
    CTimer.GetInstance():Delete(Bag.watch)
    Bag.watch = nil
  end
  DB.Info(Bag.open and 'bag: opened' or 'bag: closed')
end

function Bag.Start()
  if Bag.view ~= nil then return end
  Bag.view = views():CreateUISync(VIEW, VIEW, '', '')
  if Bag.view == nil then
    DB.LogError('bag: the view ' .. VIEW .. ' did not load')
    return
  end
  Bag.items = makeItems()
  Bag.window = views():GetGO('ui_bag_win', VIEW)
  Bag.list = views():GetComp('ui_bag_content', VIEW, 'UIWrapContent')
  Bag.scroll = views():GetComp('ui_bag_list', VIEW, 'UIScrollView')
  -- The list knows its range; the scroll view's own bounds are only the rows that exist.
  Bag.scroll.restrictWithinPanel = false
  Bag.scroll.onDragFinished = springBack
  Bag.list.maxIndex = (COUNT + PER_ROW - 1) // PER_ROW
  Bag.list.onInitializeItem = Bag.FillRow
  makeRows()
  views():GetComp('ui_bag_count', VIEW, 'UILabel').text = COUNT .. ' 件物品'
  views():GetComp('ui_bag_btn', VIEW, 'UIButton'):SetOnClick(Bag.Toggle)
  UIEventListener.Get(views():GetGO('ui_bag_close', VIEW)).onClick = function() if Bag.open then Bag.Toggle() end end
  Bag.open = false
end

return Bag
