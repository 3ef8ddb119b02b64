-- Settings: a form whose controls reach the script through UIListener: the name field (each change
-- and the end of editing), the volume slider, the music toggle (the player's music switch) and the
-- language dropdown (the player's language).
local common = require "logic.screens.listkit"
local lang_mgr = require "logic.lang_mgr"
local form = {}

function form.show(close)
    local panel = common.panel("UI/Panels/Settings/SettingsPanel.prefab")
    if panel == nil then return close() end
    lang_mgr.localise(panel)
    local summary = panel:Find("Summary/Text"):GetComponent("Text")
    local state = { name = "", volume = 70, music = true, language = "", submitted = "" }
    local function show()
        summary.Value = lang_mgr.tr("name: %s   (submitted: %s)\nvolume: %d\nmusic: %s\nlanguage: %s",
            state.name, state.submitted, state.volume, lang_mgr.tr(state.music and "on" or "off"), state.language)
    end

    local name = UIListener.Get(panel:Find("Name"), "name")
    name.onChange = function(text, key) state[key] = text; show() end
    name.onSubmit = function(text)
        state.submitted = text
        show()
        Util.Log("form: name " .. text)
    end
    UIListener.Get(panel:Find("Volume"), "volume").onChange = function(value, key)
        state[key] = math.floor(value)
        show()
    end
    -- The music toggle is the player's music switch (the one of Sound & language).
    local audio = LuaHelper.GetAudioManager()
    if audio ~= nil then
        panel:Find("Music"):GetComponent("Toggle").IsOn = audio.MEnable
        state.music = audio.MEnable
    end
    UIListener.Get(panel:Find("Music"), "music").onChange = function(on, key)
        state[key] = on
        if audio ~= nil and audio.MEnable ~= on then audio.MEnable = on end
        show()
        Util.Log("form: music " .. tostring(on))
    end

    -- The language dropdown is the player's language too: choosing another restarts the game in it.
    local lang = LuaHelper.GetLangManager()
    local languages = lang_mgr.LANGUAGES
    local dropdown = panel:Find("Language"):GetComponent("UIDropdown")
    local chosen = 1
    for i, l in ipairs(languages) do
        dropdown:AddOption(l.name)
        if lang ~= nil and l.code == lang:Current() then chosen = i end
    end
    dropdown:Refresh()
    dropdown:ShowDropItem(chosen - 1)
    state.language = languages[chosen].name
    UIListener.Get(panel:Find("Language"), "language").onChange = function(index, key)
        local entry = languages[index + 1]
        if entry == nil then return end
        state[key] = entry.name
        show()
        Util.Log("form: language " .. entry.code)
        if lang ~= nil and entry.code ~= lang:Current() then
            lang:Change(entry.code)
            LuaHelper.GetGameManager():ExitGame()
        end
    end

    common.button(panel:Find("Bar"), "Back", common.closer(panel, close), 150)
    show()
    form.panel = panel
    Util.Log("form: shown")
end

return form
