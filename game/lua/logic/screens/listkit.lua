-- Helpers the sample screens share: loading a panel onto the window layer, menu-style buttons, the
-- icon sprites of the atlas.
local lang_mgr = require "logic.lang_mgr"
local common = {}

local MENU_BUTTON = "UI/Panels/Title/MenuButton.prefab"

---Instantiates a panel template on the window layer; nil (and one error line) when it cannot.
function common.panel(path)
    local layers = LuaHelper.GetLayerManager()
    local template = LuaHelper.GetAssetManager():LoadAsset(path)
    if layers == nil or layers.UIWindow == nil or template == nil then
        Util.LogError("screen: cannot show " .. path)
        return nil
    end
    return template:Instantiate(layers.UIWindow.Node)
end

---A menu-style button under `parent`, named by its English label and showing it in the current
---language, calling `onClick` when clicked.
function common.button(parent, label, onClick, width)
    local template = LuaHelper.GetAssetManager():LoadAsset(MENU_BUTTON)
    local node = template:Instantiate(parent)
    node.Name = label
    node:Find("Label"):GetComponent("Text").Value = lang_mgr.tr(label)
    if width ~= nil then node.Transform.SizeDelta = { x = width, y = 60 } end
    node:GetComponent("Button").OnClick:AddListener(onClick)
    return node
end

local icons
---The icon sprites of the atlas, by name ("icon_circle", ...), and in a list.
function common.icons()
    if icons == nil then
        icons = { list = {} }
        local names = { "icon_circle", "icon_square", "icon_triangle", "icon_diamond" }
        local byName = {}
        for _, sprite in pairs(LuaHelper.GetAssetManager():LoadSprites("UI/Atlas/icons.png")) do
            byName[sprite.Name] = sprite
        end
        for i, name in ipairs(names) do
            icons[name] = byName[name]
            icons.list[i] = byName[name]
        end
    end
    return icons
end

---Closes a screen: destroys its panel and calls the title screen back.
function common.closer(panel, close)
    return function()
        EngineObject.Destroy(panel)
        close()
    end
end

return common
