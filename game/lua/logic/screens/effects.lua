-- Effects: a scratch card, a fog map cleared by dragging, a spotlight on a button, a title in a
-- gradient with letter spacing, and an avatar streamed from the content server.
local lang_mgr = require "logic.lang_mgr"
local sound = require "logic.sound"

local effects = {}

local PANEL = "UI/Panels/Effects/EffectsPanel.prefab"
local BUTTON = "UI/Panels/Title/MenuButton.prefab"

local function add_button(template, parent, name, label, onClick)
    local node = template:Instantiate(parent)
    node.Name = name
    node:Find("Label"):GetComponent("Text").Value = label
    node:GetComponent("Button").OnClick:AddListener(onClick)
    return node
end

function effects.show(close)
    local layers = LuaHelper.GetLayerManager()
    local assets = LuaHelper.GetAssetManager()
    local panel = assets:LoadAsset(PANEL):Instantiate(layers.UIWindow.Node)
    local template = assets:LoadAsset(BUTTON)

    -- Scratch card: finishing it shows the prize text.
    local card = panel:Find("Scratch/Card"):GetComponent("UIScrapeImage")
    card.onStart = function() Util.Log("effects: scratching") end
    card.onFinish = function()
        Util.Log("effects: card revealed")
        -- What is left of the foil goes with it: the whole prize shows.
        card.Node:SetActive(false)
        panel:Find("ScratchLabel"):GetComponent("Text").Value = lang_mgr.text("effects", 3)
    end

    -- Fog: dragging over it clears it around the pointer.
    local cloud = panel:Find("Fog/Cloud")
    local fog = cloud:GetComponent("UIFogImage")
    fog:Init()
    local drag = DragListener.Get(cloud)
    drag.onDrag = function(_, _, pos) fog:SetPixel(pos) end
    drag.onBeginDrag = function() Util.Log("effects: clearing the fog") end

    -- Avatar: an image the content server serves beside its version folders.
    local avatar = panel:Find("Avatar"):GetComponent("UIStreamImage")
    avatar:LoadURL(AppConst.ConfigURI .. "/web/avatar.png")

    -- Spotlight on the "Show me" button; a tap on the dark part closes it.
    local footer = panel:Find("Footer")
    local mask_node = panel:Find("Mask")
    local mask = mask_node:GetComponent("UIHollowMask")
    local show
    show = add_button(template, footer, "ShowMe", lang_mgr.text("effects", 5), function()
        mask_node:SetActive(true)
        mask:Set(show.Transform, 0)
        mask:Play()
        Util.Log("effects: spotlight")
    end)
    mask_node:GetComponent("Button").OnClick:AddListener(function() mask_node:SetActive(false) end)

    add_button(template, footer, "Back", lang_mgr.tr("Back"), function()
        EngineObject.Destroy(panel)
        close()
    end)
    sound.attach(panel)
    Util.Log("effects shown")
end

return effects
