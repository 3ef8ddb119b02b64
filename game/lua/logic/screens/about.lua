-- About: the credits text of the content, on a panel with a Back button.
local lang_mgr = require "logic.lang_mgr"
local about = {}

local PANEL = "UI/Panels/About/AboutPanel.prefab"

function about.show(close)
    local layers = LuaHelper.GetLayerManager()
    local assets = LuaHelper.GetAssetManager()
    local template = assets:LoadAsset(PANEL)
    if template == nil then
        Util.LogError("about: no template " .. PANEL)
        close()
        return
    end
    local credits = assets:LoadText("Text/credits.txt")
    local panel = template:Instantiate(layers.UIWindow.Node)
    panel.Name = "AboutPanel"
    panel:Find("Credits"):GetComponent("Text").Value = credits and credits.Text or lang_mgr.tr("No credits in this content.")
    Util.Log("about: " .. (credits and #credits.Bytes .. " bytes of credits" or "no credits"))
    lang_mgr.localise(panel)
    panel:Find("Back"):GetComponent("Button").OnClick:AddListener(function()
        EngineObject.Destroy(panel)
        close()
    end)
end

return about
