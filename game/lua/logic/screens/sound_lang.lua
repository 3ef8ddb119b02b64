-- Sound & language: the music and sound switches (kept across restarts by the audio manager), the language
-- picker (each language's name in its own script; choosing one restarts the game in it), the price
-- in the language's currency and a banner image localised by the shell's UILanguageImage.
local lang_mgr = require "logic.lang_mgr"
local sound = require "logic.sound"

local sound_lang = {}

local PANEL = "UI/Panels/SoundLang/SoundLangPanel.prefab"
local BUTTON = "UI/Panels/Title/MenuButton.prefab"

local function add_button(template, parent, name, label, onClick)
    local node = template:Instantiate(parent)
    node.Name = name
    node:Find("Label"):GetComponent("Text").Value = label
    node:GetComponent("Button").OnClick:AddListener(onClick)
    return node
end

local function on_off(on)
    return lang_mgr.text("settings", on and 4 or 5)
end

function sound_lang.show(close)
    local layers = LuaHelper.GetLayerManager()
    local assets = LuaHelper.GetAssetManager()
    local audio = LuaHelper.GetAudioManager()
    local lang = LuaHelper.GetLangManager()
    local panel = assets:LoadAsset(PANEL):Instantiate(layers.UIWindow.Node)
    local template = assets:LoadAsset(BUTTON)

    local switches = panel:Find("Switches")
    local music, effects
    music = add_button(template, switches, "Music", string.format(lang_mgr.text("settings", 2), on_off(audio.MEnable)), function()
        audio.MEnable = not audio.MEnable
        music:Find("Label"):GetComponent("Text").Value = string.format(lang_mgr.text("settings", 2), on_off(audio.MEnable))
        Util.Log("settings: music " .. (audio.MEnable and "on" or "off"))
    end)
    effects = add_button(template, switches, "Sound", string.format(lang_mgr.text("settings", 3), on_off(audio.SEnable)), function()
        audio.SEnable = not audio.SEnable
        effects:Find("Label"):GetComponent("Text").Value = string.format(lang_mgr.text("settings", 3), on_off(audio.SEnable))
        Util.Log("settings: sound " .. (audio.SEnable and "on" or "off"))
    end)

    local languages = panel:Find("Languages")
    for _, entry in ipairs(lang_mgr.LANGUAGES) do
        add_button(template, languages, "Lang_" .. entry.code, entry.name, function()
            if entry.code == lang:Current() then return end
            Util.Log("settings: language " .. entry.code)
            lang:Change(entry.code)
            LuaHelper.GetGameManager():ExitGame()
        end)
    end

    panel:Find("Price"):GetComponent("Text").Value = string.format(lang_mgr.text("settings", 7), lang:Currency())
    add_button(template, panel:Find("Footer"), "Back", lang_mgr.tr("Back"), function()
        EngineObject.Destroy(panel)
        close()
    end)
    sound.attach(panel)
    Util.Log("sound & language shown: language " .. lang:Current() .. ", font " .. lang:Font() .. ", currency '" .. lang:Currency() .. "'")
end

return sound_lang
