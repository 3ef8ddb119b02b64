-- The texts of the screens by their English wording, in the other four languages. lang_mgr.tr looks a
-- text up here (formats keep their %s and %d in the same order); a text missing here stays English.
return {
    -- The title menu
    ["About"] = { zh = "关于", kr = "정보", th = "เกี่ยวกับ", vn = "Giới thiệu" },
    ["Bag"] = { zh = "背包", kr = "가방", th = "กระเป๋า", vn = "Túi đồ" },
    ["Animations"] = { zh = "动画", kr = "애니메이션", th = "แอนิเมชัน", vn = "Hoạt ảnh" },
    ["Online"] = { zh = "联网", kr = "온라인", th = "ออนไลน์", vn = "Trực tuyến" },
    ["Map"] = { zh = "地图", kr = "지도", th = "แผนที่", vn = "Bản đồ" },
    ["Channel & web"] = { zh = "渠道与网页", kr = "채널과 웹", th = "ช่องทางและเว็บ", vn = "Kênh & web" },
    ["Shop"] = { zh = "商店", kr = "상점", th = "ร้านค้า", vn = "Cửa hàng" },
    ["Lottery"] = { zh = "抽奖", kr = "뽑기", th = "ลุ้นโชค", vn = "Xổ số" },
    ["Settings form"] = { zh = "设置表单", kr = "설정 양식", th = "ฟอร์มตั้งค่า", vn = "Biểu mẫu" },
    ["Sound & language"] = { zh = "声音与语言", kr = "소리와 언어", th = "เสียงและภาษา", vn = "Âm thanh, ngôn ngữ" },
    ["Effects"] = { zh = "特效", kr = "효과", th = "เอฟเฟกต์", vn = "Hiệu ứng" },
    ["Back"] = { zh = "返回", kr = "뒤로", th = "กลับ", vn = "Quay lại" },

    -- The connection line
    ["Online as %s"] = { zh = "在线：%s", kr = "온라인: %s", th = "ออนไลน์ในชื่อ %s", vn = "Trực tuyến: %s" },
    ["Connected, not logged in"] = { zh = "已连接，未登录", kr = "연결됨, 로그인 안 됨", th = "เชื่อมต่อแล้ว ยังไม่ได้เข้าสู่ระบบ", vn = "Đã kết nối, chưa đăng nhập" },
    ["Connecting to %s..."] = { zh = "正在连接 %s…", kr = "%s에 연결 중...", th = "กำลังเชื่อมต่อ %s...", vn = "Đang kết nối tới %s..." },
    ["Timed out: %s"] = { zh = "超时：%s", kr = "시간 초과: %s", th = "หมดเวลา: %s", vn = "Hết thời gian: %s" },
    ["Connection failed: %s"] = { zh = "连接失败：%s", kr = "연결 실패: %s", th = "เชื่อมต่อไม่สำเร็จ: %s", vn = "Kết nối thất bại: %s" },
    ["Disconnected: %s"] = { zh = "已断开：%s", kr = "연결 끊김: %s", th = "ตัดการเชื่อมต่อแล้ว: %s", vn = "Mất kết nối: %s" },
    ["Not connected"] = { zh = "未连接", kr = "연결 안 됨", th = "ไม่ได้เชื่อมต่อ", vn = "Chưa kết nối" },

    -- About
    ["No credits in this content."] = { zh = "此内容没有致谢名单。", kr = "이 콘텐츠에는 제작진 정보가 없습니다.", th = "เนื้อหานี้ไม่มีรายชื่อผู้จัดทำ", vn = "Nội dung này không có danh sách đóng góp." },

    -- Bag
    ["Potion"] = { zh = "药水", kr = "물약", th = "ยา", vn = "Thuốc" },
    ["Sword"] = { zh = "剑", kr = "검", th = "ดาบ", vn = "Kiếm" },
    ["Shield"] = { zh = "盾", kr = "방패", th = "โล่", vn = "Khiên" },
    ["Gem"] = { zh = "宝石", kr = "보석", th = "อัญมณี", vn = "Đá quý" },
    ["First row"] = { zh = "第一行", kr = "첫 행", th = "แถวแรก", vn = "Hàng đầu" },
    ["Last row"] = { zh = "最后一行", kr = "마지막 행", th = "แถวสุดท้าย", vn = "Hàng cuối" },
    ["slot %d"] = { zh = "格子 %d", kr = "슬롯 %d", th = "ช่อง %d", vn = "ô %d" },
    ["%d rows in the list, %d in the grid"] = { zh = "列表 %d 行，网格 %d 格", kr = "목록 %d행, 그리드 %d칸", th = "รายการ %d แถว ตาราง %d ช่อง", vn = "%d hàng trong danh sách, %d ô trong lưới" },
    ["Drag an item onto a slot"] = { zh = "把物品拖到格子里", kr = "아이템을 슬롯으로 끌어 놓으세요", th = "ลากไอเท็มไปวางในช่อง", vn = "Kéo vật phẩm vào ô" },

    -- Animations
    ["Loading..."] = { zh = "加载中...", kr = "로딩 중...", th = "กำลังโหลด...", vn = "Đang tải..." },
    ["Burst!"] = { zh = "爆开！", kr = "팡!", th = "ระเบิด!", vn = "Nổ tung!" },

    -- Online
    ["Your name"] = { zh = "你的名字", kr = "이름", th = "ชื่อของคุณ", vn = "Tên của bạn" },
    ["Login"] = { zh = "登录", kr = "로그인", th = "เข้าสู่ระบบ", vn = "Đăng nhập" },
    ["Say something"] = { zh = "说点什么", kr = "한마디 하세요", th = "พูดอะไรสักหน่อย", vn = "Nói gì đó" },
    ["Send"] = { zh = "发送", kr = "보내기", th = "ส่ง", vn = "Gửi" },
    ["Reconnect"] = { zh = "重新连接", kr = "다시 연결", th = "เชื่อมต่อใหม่", vn = "Kết nối lại" },
    ["Server %s:%s"] = { zh = "服务器 %s:%s", kr = "서버 %s:%s", th = "เซิร์ฟเวอร์ %s:%s", vn = "Máy chủ %s:%s" },
    ["No game server configured"] = { zh = "未配置游戏服务器", kr = "게임 서버가 설정되지 않았습니다", th = "ยังไม่ได้ตั้งค่าเซิร์ฟเวอร์เกม", vn = "Chưa cấu hình máy chủ trò chơi" },
    ["Welcome, %s! Session %s, %d other player(s) online. "] = {
        zh = "欢迎，%s！会话 %s，另有 %d 名玩家在线。",
        kr = "환영합니다, %s! 세션 %s, 다른 플레이어 %d명 접속 중. ",
        th = "ยินดีต้อนรับ %s! เซสชัน %s มีผู้เล่นอื่นออนไลน์ %d คน ",
        vn = "Chào mừng, %s! Phiên %s, %d người chơi khác đang trực tuyến. ",
    },
    ["-- %s joined"] = { zh = "-- %s 加入了", kr = "-- %s 님이 들어왔습니다", th = "-- %s เข้าร่วมแล้ว", vn = "-- %s đã tham gia" },
    ["-- %s left"] = { zh = "-- %s 离开了", kr = "-- %s 님이 나갔습니다", th = "-- %s ออกไปแล้ว", vn = "-- %s đã rời đi" },
    ["!! type a name first"] = { zh = "!! 请先输入名字", kr = "!! 먼저 이름을 입력하세요", th = "!! พิมพ์ชื่อก่อน", vn = "!! Hãy nhập tên trước" },
    ["-- reconnecting"] = { zh = "-- 正在重新连接", kr = "-- 다시 연결 중", th = "-- กำลังเชื่อมต่อใหม่", vn = "-- đang kết nối lại" },

    -- Map
    ["Tap the map to walk"] = { zh = "点击地图行走", kr = "지도를 눌러 걸어 보세요", th = "แตะแผนที่เพื่อเดิน", vn = "Chạm vào bản đồ để đi" },
    ["(%d, %d) is blocked"] = { zh = "(%d, %d) 被挡住了", kr = "(%d, %d)은(는) 막혀 있습니다", th = "(%d, %d) ถูกกั้นไว้", vn = "(%d, %d) bị chặn" },
    ["No way to (%d, %d)"] = { zh = "无法到达 (%d, %d)", kr = "(%d, %d)까지 갈 길이 없습니다", th = "ไม่มีทางไป (%d, %d)", vn = "Không có đường tới (%d, %d)" },
    ["Walking to (%d, %d): %d turns"] = { zh = "走向 (%d, %d)：转弯 %d 次", kr = "(%d, %d)(으)로 이동 중: %d번 꺾음", th = "กำลังเดินไป (%d, %d): เลี้ยว %d ครั้ง", vn = "Đang đi tới (%d, %d): rẽ %d lần" },
    ["At the %s number %s"] = { zh = "到达 %s %s 号", kr = "%s %s번에 도착", th = "ถึง %s หมายเลข %s", vn = "Tới %s số %s" },
    ["%s is here"] = { zh = "%s 来了", kr = "%s 님이 왔습니다", th = "%s มาแล้ว", vn = "%s đã đến" },

    -- Channel & web
    ["Not logged in"] = { zh = "未登录", kr = "로그인 안 됨", th = "ยังไม่ได้เข้าสู่ระบบ", vn = "Chưa đăng nhập" },
    ["User %s"] = { zh = "用户 %s", kr = "사용자 %s", th = "ผู้ใช้ %s", vn = "Người dùng %s" },
    ["Log in"] = { zh = "登录", kr = "로그인", th = "เข้าสู่ระบบ", vn = "Đăng nhập" },
    ["Log out"] = { zh = "退出登录", kr = "로그아웃", th = "ออกจากระบบ", vn = "Đăng xuất" },
    ["Enter the map"] = { zh = "进入地图", kr = "지도로 가기", th = "เข้าแผนที่", vn = "Vào bản đồ" },
    ["Notice"] = { zh = "公告", kr = "공지", th = "ประกาศ", vn = "Thông báo" },
    ["Copy device id"] = { zh = "复制设备号", kr = "기기 ID 복사", th = "คัดลอกรหัสเครื่อง", vn = "Chép mã thiết bị" },
    ["Buy gems (sandbox)"] = { zh = "买宝石（沙盒）", kr = "보석 구매(테스트)", th = "ซื้ออัญมณี (ทดสอบ)", vn = "Mua đá quý (thử)" },
    ["Escape opens the channel's exit dialog"] = { zh = "按 Esc 打开渠道的退出对话框", kr = "Esc 키를 누르면 채널의 종료 창이 열립니다", th = "กด Esc เพื่อเปิดหน้าต่างออกของช่องทาง", vn = "Phím Esc mở hộp thoại thoát của kênh" },
    ["Logged in; token %s..."] = { zh = "已登录；令牌 %s…", kr = "로그인했습니다. 토큰 %s...", th = "เข้าสู่ระบบแล้ว โทเค็น %s...", vn = "Đã đăng nhập; mã %s..." },
    ["Switched account; token %s..."] = { zh = "已切换账号；令牌 %s…", kr = "계정을 바꿨습니다. 토큰 %s...", th = "สลับบัญชีแล้ว โทเค็น %s...", vn = "Đã đổi tài khoản; mã %s..." },
    ["Paid order %s; receipt %s"] = { zh = "订单 %s 已支付；收据%s", kr = "주문 %s 결제 완료, 영수증 %s", th = "ชำระคำสั่งซื้อ %s แล้ว ใบเสร็จ%s", vn = "Đã trả đơn %s; biên lai %s" },
    ["verified"] = { zh = "已验证", kr = "확인됨", th = "ตรวจสอบแล้ว", vn = "hợp lệ" },
    ["REFUSED"] = { zh = "被拒绝", kr = "거부됨", th = "ถูกปฏิเสธ", vn = "BỊ TỪ CHỐI" },
    ["Entered the map: role report sent to the channel"] = { zh = "已进入地图：角色信息已上报渠道", kr = "지도에 들어갔습니다: 캐릭터 정보를 채널에 보냈습니다", th = "เข้าแผนที่แล้ว: ส่งข้อมูลตัวละครให้ช่องทางแล้ว", vn = "Đã vào bản đồ: đã gửi thông tin nhân vật cho kênh" },
    ["Copied to the clipboard: %s"] = { zh = "已复制到剪贴板：%s", kr = "클립보드에 복사했습니다: %s", th = "คัดลอกไปที่คลิปบอร์ดแล้ว: %s", vn = "Đã chép vào bộ nhớ tạm: %s" },
    ["Order %s created"] = { zh = "订单 %s 已创建", kr = "주문 %s 생성됨", th = "สร้างคำสั่งซื้อ %s แล้ว", vn = "Đã tạo đơn %s" },
    ["The notice page is open"] = { zh = "公告页已打开", kr = "공지 페이지가 열렸습니다", th = "เปิดหน้าประกาศแล้ว", vn = "Trang thông báo đã mở" },
    ["Claimed %s for %s"] = { zh = "已领取 %s（给 %s）", kr = "%s 받음 (%s)", th = "รับ %s ให้ %s แล้ว", vn = "Đã nhận %s cho %s" },
    ["a guest"] = { zh = "访客", kr = "손님", th = "ผู้เยี่ยมชม", vn = "khách" },

    -- Shop
    ["Page %d / %d"] = { zh = "第 %d / %d 页", kr = "%d / %d 페이지", th = "หน้า %d / %d", vn = "Trang %d / %d" },

    -- Lottery
    ["Press Spin"] = { zh = "按下开始", kr = "돌리기를 누르세요", th = "กดหมุน", vn = "Nhấn Quay" },
    ["Spin"] = { zh = "开始", kr = "돌리기", th = "หมุน", vn = "Quay" },
    ["Result: %s"] = { zh = "结果：%s", kr = "결과: %s", th = "ผล: %s", vn = "Kết quả: %s" },

    -- Settings form
    ["Settings"] = { zh = "设置", kr = "설정", th = "ตั้งค่า", vn = "Cài đặt" },
    ["Name"] = { zh = "名字", kr = "이름", th = "ชื่อ", vn = "Tên" },
    ["type a name"] = { zh = "输入名字", kr = "이름을 입력", th = "พิมพ์ชื่อ", vn = "nhập tên" },
    ["Volume"] = { zh = "音量", kr = "음량", th = "ระดับเสียง", vn = "Âm lượng" },
    ["Music"] = { zh = "音乐", kr = "음악", th = "เพลง", vn = "Nhạc" },
    ["Language"] = { zh = "语言", kr = "언어", th = "ภาษา", vn = "Ngôn ngữ" },
    ["on"] = { zh = "开", kr = "켜짐", th = "เปิด", vn = "bật" },
    ["off"] = { zh = "关", kr = "꺼짐", th = "ปิด", vn = "tắt" },
    ["name: %s   (submitted: %s)\nvolume: %d\nmusic: %s\nlanguage: %s"] = {
        zh = "名字：%s   （已提交：%s）\n音量：%d\n音乐：%s\n语言：%s",
        kr = "이름: %s   (제출: %s)\n음량: %d\n음악: %s\n언어: %s",
        th = "ชื่อ: %s   (ส่งแล้ว: %s)\nระดับเสียง: %d\nเพลง: %s\nภาษา: %s",
        vn = "tên: %s   (đã gửi: %s)\nâm lượng: %d\nnhạc: %s\nngôn ngữ: %s",
    },
}
