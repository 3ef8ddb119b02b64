-- Lottery: three number reels rolling to a result over an endlessly scrolling background.
local common = require "logic.screens.listkit"
local lang_mgr = require "logic.lang_mgr"
local lottery = {}

-- Two tiles of faint icons, side by side and one above the other, so that the scroller's wrap by
-- one tile is seamless whichever way it runs.
local function fill_background(node, icons)
    for tx = 0, 1 do
        for ty = 0, 1 do
            for i = 0, 11 do
                local icon = Node.New("Star", LuaHelper.GetType("RectTransform"))
                icon:SetParent(node)
                local rt = icon.Transform
                rt.AnchorMin = { x = 0, y = 0 }
                rt.AnchorMax = { x = 0, y = 0 }
                rt.SizeDelta = { x = 48, y = 48 }
                rt.AnchoredPosition = { x = tx * 720 + (i % 4) * 180 + 60 + (i // 4) * 40, y = ty * 1280 + (i // 4) * 420 + 120 }
                local image = icon:AddComponent(LuaHelper.GetType("Image"))
                image.Sprite = icons.list[i % 4 + 1]
                image.Color = { r = 1, g = 1, b = 1, a = 0.2 }
                image.RaycastTarget = false
            end
        end
    end
end

function lottery.show(close)
    local panel = common.panel("UI/Panels/Lottery/LotteryPanel.prefab")
    if panel == nil then return close() end
    lang_mgr.localise(panel)
    fill_background(panel:Find("Background"), common.icons())
    local reels = {}
    for i = 1, 3 do reels[i] = panel:Find("Machine/Reel" .. i):GetComponent("UIScrollNumber") end
    local result = panel:Find("Machine/Result"):GetComponent("Text")
    local spinning = 0
    common.button(panel:Find("Bar"), "Back", common.closer(panel, close), 150)
    panel:Find("Spin"):GetComponent("Button").OnClick:AddListener(function()
        if spinning > 0 then return end
        local digits = {}
        for i = 1, 3 do digits[i] = tostring(math.random(0, 9)) end
        result.Value = "..."
        spinning = 3
        for i, reel in ipairs(reels) do
            reel:Play(digits[i], function()
                spinning = spinning - 1
                if spinning == 0 then
                    result.Value = lang_mgr.tr("Result: %s", table.concat(digits, " "))
                    Util.Log("lottery: stopped on " .. table.concat(digits))
                end
            end)
        end
    end)
    lottery.panel = panel
    Util.Log("lottery: shown")
end

return lottery
