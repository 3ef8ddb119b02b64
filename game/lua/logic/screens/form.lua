-- Settings: a form whose controls reach the script through UIListener: the name field (each change
-- and the end of editing), the volume slider, the music toggle and the language dropdown.
local common = require "logic.screens.listkit"
local lang_mgr = require "logic.lang_mgr"
local form = {}

function form.show(close)
    local panel = common.panel("UI/Panels/Settings/SettingsPanel.prefab")
    if panel == nil then return close() end
    lang_mgr.localise(panel)
    local summary = panel:Find("Summary/Text"):GetComponent("Text")
    local state = { name = "", volume = 70, music = true, language = "English", submitted = "" }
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
    UIListener.Get(panel:Find("Music"), "music").onChange = function(on, key)
        state[key] = on
        show()
        Util.Log("form: music " .. tostring(on))
    end

    local languages = { "English", "简体中文", "Tiếng Việt", "ไทย" }
    local dropdown = panel:Find("Language"):GetComponent("UIDropdown")
    for _, l in ipairs(languages) do dropdown:AddOption(l) end
    dropdown:Refresh()
    UIListener.Get(panel:Find("Language"), "language").onChange = function(index, key)
        state[key] = languages[index + 1]
        show()
        Util.Log("form: language " .. state[key])
    end

    common.button(panel:Find("Bar"), "Back", common.closer(panel, close), 150)
    show()
    form.panel = panel
    Util.Log("form: shown")
end

return form
