-- Game tests: run inside the real shell, headless, once the title screen is up:
--   dotnet run --project src/Kiln.Client -- --game-tests
-- Every function whose name starts with "test" is a test; an error (assert) fails it.
local login = require "logic.login"

local tests = {}

function tests.test_the_title_screen_is_shown_with_its_buttons()
  local panel = login.panel
  assert(panel ~= nil, "the title screen was not shown")
  for _, path in ipairs { "Card/Restart", "Card/Repair", "Menu" } do
    assert(panel:Find(path) ~= nil, "no " .. path .. " on the title screen")
  end
end

function tests.test_the_menu_has_one_button_per_screen()
  local screens = require "logic.screens"
  local menu = login.panel:Find("Menu")
  assert(menu.ChildCount == #screens, ("%d buttons for %d screens"):format(menu.ChildCount, #screens))
end

function tests.test_a_screen_module_without_show_leaves_the_title_screen_up()
  local panel = login.panel
  for _, returned in ipairs { true, {} } do
    package.loaded["tests.no_screen"] = returned
    login.open_screen({ label = "No screen", module = "tests.no_screen" }, panel)
    assert(panel.ActiveSelf, "the title screen was hidden for a module that returned " .. tostring(returned))
  end
  package.loaded["tests.no_screen"] = nil
end

function tests.test_the_title_screen_hides_while_a_screen_is_open_and_stays_when_it_fails_or_closes_at_once()
  local panel = login.panel
  local close
  local cases = {
    { "fails", function() error("show failed") end, true },
    { "closes at once", function(c) c() end, true },
    { "opens", function(c) close = c end, false },
  }
  for _, case in ipairs(cases) do
    package.loaded["tests.a_screen"] = { show = case[2] }
    pcall(login.open_screen, { label = "A screen", module = "tests.a_screen" }, panel)
    assert(panel.ActiveSelf == case[3], "title screen shown: " .. tostring(panel.ActiveSelf) .. " after a screen that " .. case[1])
  end
  close()
  assert(panel.ActiveSelf, "closing the open screen did not show the title screen again")
  package.loaded["tests.a_screen"] = nil
end

return tests
