-- Animations: a panel that slides in with a tween, a coin spinning from a sprite sheet, a walker
-- from a sprite list, a "Loading..." text whose dots come one by one, and a button that bursts
-- particles. Back slides the panel out before the title screen returns.
local lang_mgr = require "logic.lang_mgr"
local animations = {}

local PANEL = "UI/Panels/Anim/AnimPanel.prefab"

function animations.show(close)
    local layers = LuaHelper.GetLayerManager()
    local template = LuaHelper.GetAssetManager():LoadAsset(PANEL)
    if template == nil then
        Util.LogError("animations: the template " .. PANEL .. " could not be loaded")
        close()
        return
    end
    local panel = template:Instantiate(layers.UIWindow.Node)
    lang_mgr.localise(panel)
    local rect = panel.Transform
    local home = rect.AnchoredPosition
    -- Enter from below the screen, overshooting a little.
    rect.AnchoredPosition = { x = home.x, y = home.y - 1300 }
    Tween.AnchorPos(rect, home, 0.7):SetEase(Ease.OutBack):OnComplete(function()
        Util.Log("animations: panel in")
    end)

    local burst = panel:Find("Burst")
    local effect = burst:GetComponent("UIParticleAnimation")
    effect.onComplete = function() Util.Log("animations: burst done") end
    panel:Find("BurstButton"):GetComponent("Button").OnClick:AddListener(function()
        Util.Log("animations: burst")
        burst:SetActive(false) -- a click while it plays starts it again
        effect:Play()
        Tween.Scale(panel:Find("BurstButton").Transform, 1.12, 0.12):SetLoops(2, LoopType.Yoyo)
    end)

    local leaving = false
    panel:Find("Back"):GetComponent("Button").OnClick:AddListener(function()
        if leaving then return end
        leaving = true
        Tween.AnchorPosY(rect, home.y - 1300, 0.4):SetEase(Ease.InCubic):OnComplete(function()
            EngineObject.Destroy(panel)
            close()
        end)
    end)
    Util.Log("animations: shown")
end

return animations
