-- Game tests of the "Channel & web" screen and its LPeg settings reader, in the real shell, headless.
local settings = require "logic.settings"
local tr = require("logic.lang_mgr").tr

local tests = {}

function tests.test_the_screen_settings_are_read_by_the_lpeg_grammar()
  local conf = settings.load("Text/platform.settings")
  assert(conf.product == "gems_100", "product " .. tostring(conf.product))
  assert(conf.price == 600 and math.type(conf.price) == "integer", "price " .. tostring(conf.price))
  assert(conf.show_pay == true and conf.title == "Channel & web")
  local bad, err = settings.parse("price = 6 00")
  assert(bad == nil and err:find("^line 1:"), tostring(err))
end

function tests.test_a_channel_login_message_shows_the_user_and_back_closes_the_screen()
  local platform = require "logic.screens.platform"
  local closed = false
  platform.show(function() closed = true end)
  local panel = platform.panel
  local user = panel:Find("User"):GetComponent("Text")
  assert(user.Value == tr("Not logged in"), user.Value)
  sdk_mgr.message("LOGIN_SUCCEED", "123456789,tok|en.sig")
  assert(user.Value == tr("User %s", "123456789"), user.Value)
  assert(sdk_mgr.token == "tok|en.sig", tostring(sdk_mgr.token))
  sdk_mgr.message("LOGOUT_SUCCEED", "")
  assert(user.Value == tr("Not logged in"), user.Value)
  assert(SDKAdapter.GetInstance():GetDeviceID():match("^%x+$"), "device id")
  panel:Find("Buttons/Back"):GetComponent("Button").OnClick:Invoke()
  assert(closed, "Back did not close the screen")
end

return tests
