-- The title screen: the game's name, the current language, and two buttons that restart the
-- game and repair its resources. Built from a template in a bundle.
local login = {}

local PANEL = "UI/Panels/Title/TitlePanel.prefab"

local function text(panel, path, value)
    local node = panel:Find(path)
    if node == nil then
        Util.LogError("title screen: no node " .. path)
        return
    end
    node:GetComponent("Text").Value = value
end

local function button(panel, path, onClick)
    local node = panel:Find(path)
    if node == nil then
        Util.LogError("title screen: no button " .. path)
        return
    end
    node:GetComponent("Button").OnClick:AddListener(onClick)
end

---@param items table[] the item table of database.item
function login.show(items)
    print("login: " .. #items .. " item(s) known")
    local layers = LuaHelper.GetLayerManager()
    if layers == nil or layers.UIWindow == nil then
        Util.LogWarning("title screen: there are no UI layers to show it on")
        return
    end
    local template = LuaHelper.GetAssetManager():LoadAsset(PANEL)
    if template == nil then
        Util.LogError("title screen: the template " .. PANEL .. " could not be loaded")
        return
    end
    local panel = template:Instantiate(layers.UIWindow.Node)
    local language = Preferences.GetString("LANGUAGE", "zh_CN")
    text(panel, "Card/Language", "Language: " .. language)
    text(panel, "Card/Items", #items .. " items in the database")
    local game = LuaHelper.GetGameManager()
    button(panel, "Card/Restart", function()
        Util.Log("title screen: restart")
        game:ExitGame()
    end)
    button(panel, "Card/Repair", function()
        Util.Log("title screen: repair")
        game:RepairGame()
    end)
    Util.Log("title screen shown")
    login.panel = panel
end

return login
