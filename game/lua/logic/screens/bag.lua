-- Bag: a million-row list and a four-column grid, both virtualised (the layouts make only the rows
-- that fit and rebind them while scrolling), bound here from the row number: icon, name, count.
-- Wheel, drag with inertia, the scroll bar and the buttons move them. Below, items of the hand can
-- be dragged onto two slots.
local common = require "logic.screens.listkit"
local lang_mgr = require "logic.lang_mgr"
local bag = {}

local ROWS = 1000000
local GRID = 10000
local NAMES = { "Potion", "Sword", "Shield", "Gem" }

local function count_of(row) return (row * 7919) % 99 + 1 end

-- Binds a layout's items: the children each item needs are found once, when it is made.
local function bind(layout, fill)
    local parts = {}
    layout.onCreate = function(node)
        parts[node] = {
            icon = node:Find("Icon"):GetComponent("Image"),
            name = node:Find("Name") and node:Find("Name"):GetComponent("Text"),
            count = node:Find("Count"):GetComponent("Text"),
        }
    end
    layout.onUpdate = function(node, row) fill(parts[node], row) end
end

local function drag_and_drop(panel, icons)
    local ghost = panel:Find("Ghost")
    local ghostImage = ghost:GetComponent("Image")
    local panelRect = panel.Transform
    local carried
    local hand = panel:Find("Hand")
    local itemTemplate = LuaHelper.GetAssetManager():LoadAsset("UI/Panels/Bag/HandItem.prefab")
    for i, sprite in ipairs(icons.list) do
        local item = itemTemplate:Instantiate(hand)
        item.Name = "Hand" .. i
        item:Find("Icon"):GetComponent("Image").Sprite = sprite
        local drag = DragListener.Get(item)
        drag.onBeginDrag = function(node, e)
            carried = sprite
            ghostImage.Sprite = sprite
            ghost:SetActive(true)
            ghost.Transform:SetAsLastSibling()
        end
        drag.onDrag = function(node, e, pos)
            ghost.Transform.AnchoredPosition = Util.ScreenPointToLocal(panelRect, e.Position.x, e.Position.y)
        end
        drag.onEndDrag = function(node, e)
            ghost:SetActive(false)
            carried = nil
        end
    end
    local slotTemplate = LuaHelper.GetAssetManager():LoadAsset("UI/Panels/Bag/Slot.prefab")
    for i = 1, 2 do
        local slot = slotTemplate:Instantiate(panel:Find("Slots"))
        slot.Name = "Slot" .. i
        slot:Find("Label"):GetComponent("Text").Value = lang_mgr.tr("slot %d", i)
        DragListener.Get(slot).onDrop = function(node, e)
            if carried == nil then return end
            local icon = node:Find("Icon")
            icon:GetComponent("Image").Sprite = carried
            icon:SetActive(true)
            Util.Log("bag: dropped " .. carried.Name .. " on " .. node.Name)
        end
    end
end

function bag.show(close)
    local panel = common.panel("UI/Panels/Bag/BagPanel.prefab")
    if panel == nil then return close() end
    local icons = common.icons()
    lang_mgr.localise(panel)
    local info = panel:Find("Info"):GetComponent("Text")
    local names = {}
    for i, n in ipairs(NAMES) do names[i] = lang_mgr.tr(n) end

    local list = panel:Find("List/Viewport/Content"):GetComponent("UILayout")
    bind(list, function(p, row)
        local kind = (row - 1) % 4 + 1
        p.icon.Sprite = icons.list[kind]
        p.name.Value = names[kind] .. " #" .. row
        p.count.Value = "x" .. count_of(row)
    end)
    list:SetDataCount(ROWS)

    local grid = panel:Find("Grid/Viewport/Content"):GetComponent("UILayout")
    bind(grid, function(p, row)
        p.icon.Sprite = icons.list[(row * 3) % 4 + 1]
        p.count.Value = tostring(row)
    end)
    grid:SetDataCount(GRID)

    local listScroll = panel:Find("List"):GetComponent("UIScrollRect")
    local gridScroll = panel:Find("Grid"):GetComponent("UIScrollRect")
    local bar = panel:Find("Bar")
    common.button(bar, "Back", common.closer(panel, close), 150)
    common.button(bar, "First row", function()
        listScroll:SetPosition(1, 1)
        gridScroll:SetPosition(1, 1)
    end, 180)
    common.button(bar, "Last row", function()
        listScroll:SetPosition(0, 1)
        gridScroll:SetPosition(0, 1)
    end, 180)
    info.Value = lang_mgr.tr("%d rows in the list, %d in the grid", ROWS, GRID)

    -- The list reports, through its scroll view, every move; a short delay after the last one says
    -- where it came to rest.
    local listNode = panel:Find("List")
    local content = panel:Find("List/Viewport/Content").Transform
    local rest = UIDelayCall.Get(listNode)
    rest.onFinish = function()
        local y = content.AnchoredPosition.y
        Util.Log("bag: list rests at row " .. (math.floor(math.max(0, y) / 96) + 1))
    end
    rest.Enabled = false
    UIListener.Get(listNode).onChange = function(position)
        UIDelayCall.Get(listNode).delayTime = 0.3
    end
    drag_and_drop(panel, icons)
    bag.panel = panel
    Util.Log("bag: shown")
end

return bag
