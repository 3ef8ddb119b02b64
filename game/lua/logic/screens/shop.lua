-- Shop: five pages of goods in a paged scroll view. The pages are a virtualised horizontal list (two
-- page nodes, rebound as the player pages); a drag past the threshold snaps to the next page, the
-- dots and the arrows follow the current page.
local common = require "logic.screens.listkit"
local lang_mgr = require "logic.lang_mgr"
local shop = {}

local PAGES = 5
local NAMES = { "Potion", "Sword", "Shield", "Gem" }
local TINTS = { "#FFFFFFFF", "#FFD27AFF", "#9EE6A0FF", "#A0C4FFFF", "#FF9EC4FF" }

local function hex(s)
    return { r = tonumber(s:sub(2, 3), 16) / 255, g = tonumber(s:sub(4, 5), 16) / 255, b = tonumber(s:sub(6, 7), 16) / 255, a = 1 }
end

function shop.show(close)
    local panel = common.panel("UI/Panels/Shop/ShopPanel.prefab")
    if panel == nil then return close() end
    lang_mgr.localise(panel)
    local icons = common.icons()
    local names = {}
    for i, n in ipairs(NAMES) do names[i] = lang_mgr.tr(n) end
    local goodsTemplate = LuaHelper.GetAssetManager():LoadAsset("UI/Panels/Shop/Goods.prefab")

    local pages = panel:Find("Pages/Viewport/Content"):GetComponent("UILayout")
    local parts = {}
    pages.onCreate = function(node)
        local goods = {}
        for i = 1, 4 do
            local g = goodsTemplate:Instantiate(node)
            goods[i] = {
                icon = g:Find("Icon"):GetComponent("Image"),
                name = g:Find("Name"):GetComponent("Text"),
                price = g:Find("Price"):GetComponent("Text"),
            }
        end
        parts[node] = { heading = node:Find("Heading"):GetComponent("Text"), goods = goods }
    end
    pages.onUpdate = function(node, page)
        local p = parts[node]
        p.heading.Value = lang_mgr.tr("Page %d / %d", page, PAGES)
        for i, g in ipairs(p.goods) do
            g.icon.Sprite = icons.list[i]
            g.icon.Color = hex(TINTS[page])
            g.name.Value = names[i] .. " " .. string.rep("+", page - 1)
            g.price.Value = (page * 100 + i * 25) .. " G"
        end
    end
    pages:SetDataCount(PAGES)

    local dots = {}
    local dotTemplate = LuaHelper.GetAssetManager():LoadAsset("UI/Panels/Shop/Dot.prefab")
    for i = 1, PAGES do
        dots[i] = dotTemplate:Instantiate(panel:Find("Dots")):GetComponent("Image")
    end
    local function show_page(page)
        for i, dot in ipairs(dots) do
            dot.Color = i == page and hex("#FFD27AFF") or hex("#6A70A8FF")
            dot.Node.Transform.SizeDelta = i == page and { x = 26, y = 26 } or { x = 18, y = 18 }
        end
    end
    show_page(1)

    local pager = panel:Find("Pages"):GetComponent("UIScrollPage")
    pager.onFinish = function(page)
        show_page(page)
        Util.Log("shop: page " .. page)
    end
    local nav = panel:Find("Nav")
    common.button(nav, "<", function() pager:MoveToPage(pager.currentPage - 1) end, 120)
    common.button(nav, ">", function() pager:MoveToPage(pager.currentPage + 1) end, 120)
    common.button(panel:Find("Bar"), "Back", common.closer(panel, close), 150)
    shop.panel = panel
    Util.Log("shop: shown")
end

return shop
