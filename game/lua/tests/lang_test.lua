-- Every screen in every language: each text the player sees is in that language (a text logic.phrases
-- knows is not left in English) and has room for a line in the language's font (a Truncate text lower
-- than one line draws nothing at all, which the tall Thai font made happen to whole screens).
local phrases = require "logic.phrases"

local tests = {}

local LANGUAGES = { "zh", "kr", "th", "vn", "en" }

local function children(node)
    local set = {}
    for i = 0, node.ChildCount - 1 do set[node:GetChild(i)] = true end
    return set
end

local function find_button(node, name)
    if node.Name == name and node:GetComponent("Button") ~= nil then return node end
    for i = 0, node.ChildCount - 1 do
        local found = find_button(node:GetChild(i), name)
        if found ~= nil then return found end
    end
    return nil
end

-- The height of one line at a font size in the language's font, in UI units.
local function line_height(parent, size)
    local probe = Node.New("LineProbe", LuaHelper.GetType("RectTransform"))
    probe:SetParent(parent)
    local text = probe:AddComponent(LuaHelper.GetType("Text"))
    text.HorizontalOverflow = HorizontalWrapMode.Overflow
    text.FontSize = size
    text.Value = "กข Ag"
    local h = text.PreferredHeight
    EngineObject.Destroy(probe)
    return h
end

local function check(node, code, where, problems, window)
    if not node.ActiveInHierarchy then return end
    local text = node:GetComponent("Text")
    if text ~= nil and text.Enabled and text.Value ~= "" then
        local own = phrases[text.Value]
        -- A UILanguageSelector sets its text itself once the node first runs (the next frame).
        local selector = node:GetComponent("UILanguageSelector") ~= nil
        if code ~= "en" and not selector and own ~= nil and own[code] ~= nil and own[code] ~= text.Value then
            problems[#problems + 1] = ("%s: %s shows '%s' in English"):format(where, node.Name, text.Value)
        end
        if text.VerticalOverflow == VerticalWrapMode.Truncate then
            local need = line_height(window, text.FontSize)
            local have = text.RectTransform.Rect.height
            if have + 0.5 < need then
                problems[#problems + 1] = ("%s: %s ('%s') is %.0f high, a line of size %d needs %.0f: it draws nothing")
                    :format(where, node.Name, text.Value, have, text.FontSize, need)
            end
        end
    end
    for i = 0, node.ChildCount - 1 do check(node:GetChild(i), code, where, problems, window) end
end

function tests.test_every_screen_shows_its_texts_in_each_language()
    local lang = LuaHelper.GetLangManager()
    local window = LuaHelper.GetLayerManager().UIWindow.Node
    local before = lang:Current()
    local problems = {}
    -- The language goes back to what it was even when a step fails, so that the tests after this one
    -- still see the player's language.
    local ok, err = pcall(function()
        for _, code in ipairs(LANGUAGES) do
            lang:Change(code)
            for _, entry in ipairs(require "logic.screens") do
                local old = children(window)
                local closed = false
                require(entry.module).show(function() closed = true end)
                local where = code .. " " .. entry.label
                local back
                for i = 0, window.ChildCount - 1 do
                    local panel = window:GetChild(i)
                    if not old[panel] then
                        check(panel, code, where, problems, window)
                        back = back or find_button(panel, "Back")
                    end
                end
                assert(back ~= nil, where .. ": no Back button")
                back:GetComponent("Button").OnClick:Invoke()
                if entry.module ~= "logic.screens.animations" then -- it slides out first
                    assert(closed, where .. ": Back did not close the screen")
                end
            end
        end
    end)
    lang:Change(before)
    assert(ok, err)
    assert(#problems == 0, #problems .. " problem(s): " .. table.concat(problems, "; "))
end

function tests.test_every_phrase_has_all_four_languages_with_the_same_format_fields()
    local problems = {}
    local function fields(text)
        local list = {}
        for f in text:gmatch("%%[%d%.]*[sdfx]") do list[#list + 1] = f end
        return table.concat(list, " ")
    end
    for english, own in pairs(phrases) do
        for _, code in ipairs { "zh", "kr", "th", "vn" } do
            local text = own[code]
            if text == nil then
                problems[#problems + 1] = ("'%s' has no %s"):format(english, code)
            elseif fields(text) ~= fields(english) then
                problems[#problems + 1] = ("'%s' in %s has the fields '%s', not '%s'"):format(english, code, fields(text), fields(english))
            end
        end
    end
    assert(#problems == 0, #problems .. " problem(s): " .. table.concat(problems, "; "))
end

return tests
